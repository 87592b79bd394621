using System.Diagnostics;
using System.Globalization;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>Finds font files: DejaVu Sans through fontconfig or the usual folders, and fonts that have a given character.</summary>
public static class SystemFonts
{
    // fontconfig's weights of the regular and the bold style.
    private const int Regular = 80, Bold = 200;

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype",
    ];

    /// <summary>The regular (or bold) DejaVu Sans file, or none when the system has no copy.</summary>
    public static string? DejaVuSans(bool bold)
    {
        var fileName = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        var matched = Fontconfig("fc-match", "-f", "%{file}", bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book");
        // fontconfig always answers with some font; only the named file will do.
        if (matched is not null && Path.GetFileName(matched.Trim()) == fileName && File.Exists(matched.Trim())) return matched.Trim();
        return Folders.Select(folder => Path.Combine(folder, fileName)).FirstOrDefault(File.Exists);
    }

    /// <summary>fontconfig's sans-serif font, for a system without DejaVu Sans.</summary>
    public static string? SansSerif(bool bold) =>
        Fontconfig("fc-match", "-f", "%{file}", bold ? "sans-serif:bold" : "sans-serif")?.Trim() is { Length: > 0 } file && File.Exists(file)
            ? file : null;

    /// <summary>
    /// The files of the installed fonts that have the character, best first: upright, of normal width, of the weight
    /// closest to the one asked, sans-serif before serif and monospace.
    /// </summary>
    public static IReadOnlyList<string> Covering(int codepoint, bool bold)
    {
        var listing = Fontconfig("fc-list", "-f", "%{file}\t%{family[0]}\t%{weight}\t%{slant}\t%{width}\n",
            ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
        if (listing is null) return [];
        var wanted = bold ? Bold : Regular;
        return listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('\t'))
            .Where(f => f.Length == 5)
            .OrderBy(f => Number(f[3], 0) == 0 ? 0 : 1)
            .ThenBy(f => Number(f[4], 100) == 100 ? 0 : 1)
            .ThenBy(f => Math.Abs(Number(f[2], Regular) - wanted))
            .ThenBy(f => f[1].Contains("Serif", StringComparison.OrdinalIgnoreCase) || f[1].Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f[0], StringComparer.Ordinal)
            .Select(f => f[0])
            .ToArray();
    }

    // A variable font lists a range ("[0 210]"); it counts as regular.
    private static int Number(string text, int otherwise) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : otherwise;

    private static string? Fontconfig(string command, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, arguments)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(5000) && process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
