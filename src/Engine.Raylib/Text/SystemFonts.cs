using System.Diagnostics;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>Finds the DejaVu Sans font files through fontconfig, then in the usual font folders.</summary>
public static class SystemFonts
{
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype",
    ];

    /// <summary>The regular (or bold) DejaVu Sans file, or none when the system has no copy.</summary>
    public static string? DejaVuSans(bool bold)
    {
        var fileName = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        var matched = FontconfigMatch(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book");
        // fontconfig always answers with some font; only the named file will do.
        if (matched is not null && Path.GetFileName(matched) == fileName && File.Exists(matched)) return matched;
        return Folders.Select(folder => Path.Combine(folder, fileName)).FirstOrDefault(File.Exists);
    }

    private static string? FontconfigMatch(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(5000) && process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
