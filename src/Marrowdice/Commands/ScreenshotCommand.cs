using System.Globalization;
using Marrowdice.Engine;
using Marrowdice.Engine.Raylib;
using Marrowdice.Game.Match;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Commands;

/// <summary>
/// Opens a scene in the window, runs it for a while of game time and saves the canvas as a PNG. A match can be
/// played on autopilot with seeded draws until a moment of it comes, so every state is reached by the real rules.
/// </summary>
internal sealed class ScreenshotCommand : ICliCommand
{
    private const double FrameStep = 1.0 / 60;

    public string Name => "screenshot";

    public string Summary => "opens a scene, runs it for a while and saves a PNG of the canvas";

    public IReadOnlyList<(string Option, string Meaning)> Options { get; } =
    [
        ("--scene NAME", "the scene to show (required)"),
        ("--after SECONDS", "game time to run before the picture, or at most until the moment (default 1)"),
        ("--out FILE.png", "where the picture goes (default marrowdice-NAME.png)"),
        ("--seed S", "every draw from this seed, so the same command gives the same picture"),
        ("--autopilot random|computer", "in a match, the person's seats tap the dice and a highlighted piece by themselves"),
        ("--until choice|shared|capture|home|results",
            "stop at that moment of the match: a choice among highlighted pieces, a shared square, a capture, a seat's four pieces home, the results"),
        ("--tap NAME", "then tap the object of that name (for example MenuButton)"),
        ("--hold SECONDS", "then run that much longer, with nobody tapping (default 0)"),
        ("--NAME VALUE", "an option of the scene (for example a match configuration)"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var arguments = CommandArguments.Parse(args, out var error);
        if (error is not null) return ExitCode.Report(error);
        if (arguments.Words.Count > 0) return ExitCode.Report($"unexpected argument '{arguments.Words[0]}' (see marrowdice --help screenshot).");
        if (arguments.Take("scene") is not { Length: > 0 } scene) return ExitCode.Report("screenshot needs --scene NAME.");
        if (Seconds(arguments.Take("after"), 1, "--after", out var after) is { } afterError) return ExitCode.Report(afterError);
        if (Seconds(arguments.Take("hold"), 0, "--hold", out var hold) is { } holdError) return ExitCode.Report(holdError);
        var seedText = arguments.Take("seed");
        ulong? seed = null;
        if (seedText is not null)
        {
            if (!ulong.TryParse(seedText, CultureInfo.InvariantCulture, out var s)) return ExitCode.Report($"--seed wants a whole number, not '{seedText}'.");
            seed = s;
        }
        var pilotText = arguments.Take("autopilot");
        if (pilotText is not (null or "random" or "computer")) return ExitCode.Report($"--autopilot must be random or computer, not '{pilotText}'.");
        var untilText = arguments.Take("until");
        MatchMoment? until = null;
        if (untilText is not null)
        {
            if (!MatchMoments.ByName.TryGetValue(untilText, out var moment))
                return ExitCode.Report($"--until must be one of {string.Join(", ", MatchMoments.ByName.Keys)}, not '{untilText}'.");
            until = moment;
        }
        var tap = arguments.Take("tap");
        var output = arguments.Take("out") ?? $"marrowdice-{scene}.png";
        var request = new SceneRequest(scene, arguments.Remaining, arguments.Overrides, Seed: seed);
        // Game time advances in even steps, frames back to back: the picture does not depend on the machine's speed.
        return GameWindow.Open(request, new RaylibHostOptions { FixedFrameStep = FrameStep }, host =>
        {
            var autopilot = pilotText is null ? null
                : new Autopilot(host.World, pilotText == "computer" ? AutopilotChoice.Computer : AutopilotChoice.Random, everySeat: !GameManager.playingWithBots);
            // Only the picture is drawn: the frames before it change nothing that drawing would show differently.
            var end = host.World.Clock.UnscaledTime + after;
            while (host.World.Clock.UnscaledTime < end - 1e-9 && !host.IsClosing && !(until is { } m && MatchMoments.Reached(m)))
            {
                autopilot?.Act();
                host.RunFrame(draw: false);
            }
            if (until is { } wanted && !MatchMoments.Reached(wanted))
                return ExitCode.Report($"the scene did not reach the moment '{untilText}' within {after} s of game time; no picture taken.", ExitCode.Failure);
            if (tap is not null)
            {
                if (GameObject.Find(tap) is not { } target)
                    return ExitCode.Report($"there is no active object named '{tap}' to tap; no picture taken.", ExitCode.Failure);
                host.World.Input.EnqueueTap(target.Transform.WorldRect.Centre);
                host.RunFrame(draw: false);
            }
            host.RunFor(hold, draw: false);
            if (!host.SaveScreenshot(output)) return ExitCode.Failure;
            Console.WriteLine(Path.GetFullPath(output));
            return ExitCode.Success;
        });
    }

    private static string? Seconds(string? text, double fallback, string option, out double seconds)
    {
        seconds = fallback;
        if (text is null) return null;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds)
            ? null
            : $"{option} wants a number of seconds, not '{text}'.";
    }
}
