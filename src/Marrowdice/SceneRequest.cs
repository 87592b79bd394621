namespace Marrowdice;

/// <summary>What a command asks the window to open: a scene (none: the first one), its options, the launch link, configuration overrides.</summary>
internal sealed record SceneRequest(
    string? Scene, IReadOnlyDictionary<string, string> SceneOptions, IReadOnlyList<string> Overrides, string LaunchUrl = "");
