namespace Marrowdice;

/// <summary>
/// What a command asks the window to open: a scene (none: the first one), its options, the launch link, configuration
/// overrides, and a seed for every draw (none: the system's unpredictable draws).
/// </summary>
internal sealed record SceneRequest(
    string? Scene, IReadOnlyDictionary<string, string> SceneOptions, IReadOnlyList<string> Overrides, string LaunchUrl = "", ulong? Seed = null);
