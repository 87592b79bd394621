using System.Globalization;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Commands;

/// <summary>Opens a scene in the window, runs it for a while of game time and saves the canvas as a PNG.</summary>
internal sealed class ScreenshotCommand : ICliCommand
{
    private const double FrameStep = 1.0 / 60;

    public string Name => "screenshot";

    public string Summary => "opens a scene, runs it for a while and saves a PNG of the canvas";

    public IReadOnlyList<(string Option, string Meaning)> Options { get; } =
    [
        ("--scene NAME", "the scene to show (required)"),
        ("--after SECONDS", "game time to run before the picture is taken (default 1)"),
        ("--out FILE.png", "where the picture goes (default marrowdice-NAME.png)"),
        ("--NAME VALUE", "an option of the scene (for example a match configuration)"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var arguments = CommandArguments.Parse(args, out var error);
        if (error is not null) return ExitCode.Report(error);
        if (arguments.Words.Count > 0) return ExitCode.Report($"unexpected argument '{arguments.Words[0]}' (see marrowdice --help screenshot).");
        if (arguments.Take("scene") is not { Length: > 0 } scene) return ExitCode.Report("screenshot needs --scene NAME.");
        var afterText = arguments.Take("after") ?? "1";
        if (!double.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || after < 0 || !double.IsFinite(after))
            return ExitCode.Report($"--after wants a number of seconds, not '{afterText}'.");
        var output = arguments.Take("out") ?? $"marrowdice-{scene}.png";
        var request = new SceneRequest(scene, arguments.Remaining, arguments.Overrides);
        // Game time advances in even steps, frames back to back: the picture does not depend on the machine's speed.
        return GameWindow.Open(request, new RaylibHostOptions { FixedFrameStep = FrameStep }, host =>
        {
            host.RunFor(after);
            if (!host.SaveScreenshot(output)) return ExitCode.Failure;
            Console.WriteLine(Path.GetFullPath(output));
            return ExitCode.Success;
        });
    }
}
