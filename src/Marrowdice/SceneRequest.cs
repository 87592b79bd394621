namespace Marrowdice;

/// <summary>
/// What a command asks the window to open: a scene (none: the first one), its options, the launch link, configuration
/// overrides, a seed for every draw (none: the system's unpredictable draws), and whether the run works on a copy of
/// the player's stored settings that it never writes back.
/// </summary>
internal sealed record SceneRequest(
    string? Scene, IReadOnlyDictionary<string, string> SceneOptions, IReadOnlyList<string> Overrides, string LaunchUrl = "", ulong? Seed = null,
    bool SettingsCopy = false);
