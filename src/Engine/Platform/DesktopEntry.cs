using System.Diagnostics;
using System.Text;
using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// A desktop entry that starts the app for links of its schemes (x-scheme-handler), with an Exec line quoted by
/// the desktop-entry rules so that no character of the program's path can change the command.
/// </summary>
public static class DesktopEntry
{
    /// <summary>
    /// The entry's text: the icon by its name in the icon theme, the command's words quoted, the link passed as the
    /// last argument.
    /// </summary>
    /// <exception cref="ArgumentException">A word holds a control character, which an Exec line cannot carry.</exception>
    public static string Render(string name, string comment, string icon, IReadOnlyList<string> command, IEnumerable<string> schemes)
    {
        var exec = string.Join(' ', command.Select(QuoteArgument)) + " %u";
        var types = string.Concat(schemes.Select(s => $"x-scheme-handler/{s};"));
        return $"""
            [Desktop Entry]
            Type=Application
            Name={name}
            Comment={comment}
            Icon={icon}
            Exec={exec}
            Terminal=false
            Categories=Game;BoardGame;
            MimeType={types}

            """;
    }

    /// <summary>
    /// One word of an Exec line: in double quotes, with '"', '`', '$' and '\' escaped by a backslash, then every
    /// backslash doubled (the string-value escape, which readers undo first) and every '%' doubled.
    /// </summary>
    public static string QuoteArgument(string word)
    {
        if (word.Any(char.IsControl)) throw new ArgumentException($"'{word.ReplaceLineEndings(" ")}' holds a control character.", nameof(word));
        var quoted = new StringBuilder("\"");
        foreach (var c in word)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\").Replace("%", "%%");
    }

    /// <summary>Writes the entry into an applications folder, replacing an older one whole; returns its path.</summary>
    public static string Write(string applicationsFolder, string fileName, string text)
    {
        Directory.CreateDirectory(applicationsFolder);
        var path = Path.Combine(applicationsFolder, fileName);
        Storage.AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text));
        return path;
    }

    /// <summary>
    /// Installs an icon as a PNG into the user's hicolor icon theme under the data folder, in the folder of its size,
    /// replacing an older one whole; returns its path.
    /// </summary>
    public static string WriteIcon(string dataFolder, string name, PixelBuffer icon)
    {
        var folder = Path.Combine(dataFolder, "icons", "hicolor", $"{icon.Width}x{icon.Height}", "apps");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Storage.AtomicFile.Write(path, PngFile.Encode(icon));
        return path;
    }

    /// <summary>
    /// Makes the entry the default handler of the schemes and refreshes the folder's handler cache, with the
    /// system's xdg-mime and update-desktop-database where they exist (never through a shell); false when one failed.
    /// </summary>
    public static bool MakeDefault(string path, IEnumerable<string> schemes)
    {
        var ok = schemes.All(s => RunTool("xdg-mime", "default", Path.GetFileName(path), $"x-scheme-handler/{s}"));
        return RunTool("update-desktop-database", Path.GetDirectoryName(path)!) && ok;
    }

    private static bool RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000)) process.Kill();
            if (process.ExitCode == 0) return true;
            Debug.LogWarning($"{tool} failed: {error.Result.Trim()}");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"{tool} could not run: {e.Message}");
            return false;
        }
    }
}
