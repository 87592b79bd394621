namespace Marrowdice.Game.Scenes;

/// <summary>
/// Prepares the game's state for a scene opened from the command line (for example a match configuration),
/// from the options given with it ("--name value" pairs, names without dashes).
/// </summary>
public static class SceneLaunch
{
    /// <summary>Applies the options for the scene; returns an error text for options it cannot use, or none.</summary>
    public static string? Prepare(string scene, IReadOnlyDictionary<string, string> options)
    {
        var unknown = options.Keys.FirstOrDefault();
        return unknown is null ? null : $"Unknown option --{unknown} for scene '{scene}'.";
    }
}
