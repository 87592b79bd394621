namespace Marrowdice.Engine.Platform;

/// <summary>An app counts as installed when a desktop entry with its identifier exists in the user's or the system's application folders.</summary>
public sealed class DesktopAppProbe : IAppProbe
{
    public bool IsInstalled(string appId)
    {
        if (appId.Length == 0 || appId.IndexOfAny(['/', '\\']) >= 0 || appId.Contains("..", StringComparison.Ordinal)) return false;
        return ApplicationFolders().Any(folder => File.Exists(Path.Combine(folder, appId + ".desktop")));
    }

    /// <summary>The user's own data folder, by the XDG rules: the first of the folders searched.</summary>
    public static string DataHome()
    {
        // The base-directory rules ignore relative paths, which would depend on the folder the app was started in.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d && Path.IsPathRooted(d) ? d : Path.Combine(home, ".local", "share");
    }

    /// <summary>The folders searched, by the XDG rules.</summary>
    public static IEnumerable<string> ApplicationFolders()
    {
        yield return Path.Combine(DataHome(), "applications");
        var dataDirs = (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathRooted).ToList();
        if (dataDirs.Count == 0) dataDirs = ["/usr/local/share", "/usr/share"];
        foreach (var dir in dataDirs) yield return Path.Combine(dir, "applications");
    }
}
