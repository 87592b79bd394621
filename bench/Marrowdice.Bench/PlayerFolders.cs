namespace Marrowdice.Bench;

/// <summary>Temporary XDG folders for a game the benchmarks start, so that the real player's files are never touched; a name is stored, as for a returning player.</summary>
internal sealed class PlayerFolders : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("marrowdice-bench-player-");

    public PlayerFolders(string name = "Asha")
    {
        var config = Directory.CreateDirectory(Path.Combine(_root.FullName, "config", "marrowdice"));
        File.WriteAllText(Path.Combine(config.FullName, "prefs.json"), $$"""{ "ints": {}, "floats": {}, "strings": { "name": "{{name}}" } }""");
    }

    /// <summary>Puts the folders into a process's environment.</summary>
    public void ApplyTo(IDictionary<string, string?> environment)
    {
        environment["XDG_CONFIG_HOME"] = Path.Combine(_root.FullName, "config");
        environment["XDG_STATE_HOME"] = Path.Combine(_root.FullName, "state");
        environment["XDG_DATA_HOME"] = Path.Combine(_root.FullName, "data");
    }

    public void Dispose() => _root.Delete(recursive: true);
}
