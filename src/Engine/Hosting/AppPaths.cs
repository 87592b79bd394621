namespace Marrowdice.Engine.Hosting;

/// <summary>Where an app keeps its files, by the XDG base-directory rules.</summary>
public sealed record AppPaths(string ConfigDirectory, string StateDirectory, string RuntimeDirectory)
{
    /// <summary>The directories of the named app for the current user.</summary>
    public static AppPaths ForUser(string appName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : fallback;
        var config = Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), appName);
        var state = Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), appName);
        var runtime = Path.Combine(Xdg("XDG_RUNTIME_DIR", Path.GetTempPath()), $"{appName}-{Environment.UserName}");
        return new AppPaths(config, state, runtime);
    }

    /// <summary>The stored-settings file.</summary>
    public string PrefsFile => Path.Combine(ConfigDirectory, "prefs.json");

    /// <summary>The configuration file the user may edit.</summary>
    public string SettingsFile => Path.Combine(ConfigDirectory, "settings.json");

    /// <summary>The log file.</summary>
    public string LogFile => Path.Combine(StateDirectory, "logs", Path.GetFileName(ConfigDirectory) + ".log");
}
