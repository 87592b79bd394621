using System.CommandLine;
using Marrowdice.Engine;
using Marrowdice.Engine.Raylib;
using Marrowdice.Game.Match;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Commands;

/// <summary>
/// Opens a scene in the window, runs it for a while of game time and saves the canvas as a PNG. A match can be
/// played on autopilot with seeded draws until a moment of it comes, so every state is reached by the real rules.
/// </summary>
internal sealed class ScreenshotCommand(IReadOnlyList<string> overrides)
{
    private const double FrameStep = 1.0 / 60;

    private readonly Option<string> _scene = SceneOption.Create("the scene to show");
    private readonly Option<double> _after = OptionKinds.Seconds("--after", "game time to run before the picture, or at most until the moment", max: 36_000, fallback: 1);
    private readonly Option<string> _out = OptionKinds.Text("--out", "where the picture goes (default marrowdice-NAME.png)", "FILE.png", "a file path");
    private readonly Option<ulong?> _seed = OptionKinds.Seed("--seed", "every draw from this seed, so the same command gives the same picture", null);
    private readonly Option<string> _autopilot = OptionKinds.Choice("--autopilot", "in a match, the person's seats tap the dice and a highlighted piece by themselves", ["random", "computer"]);
    private readonly Option<string> _until = OptionKinds.Choice("--until",
        "stop at that moment of the match: a choice among highlighted pieces, a shared square, a capture, a seat's four pieces home, the results", [.. MatchMoments.ByName.Keys]);
    private readonly Option<string> _tap = OptionKinds.Text("--tap", "then tap the object of that name (for example MenuButton)", "NAME", "an object's name");
    private readonly Option<double> _hold = OptionKinds.Seconds("--hold", "then run that much longer, with nobody tapping", max: 3_600, fallback: 0);
    private readonly Argument<string[]> _words = SceneArguments.Argument("the scene's own options as --NAME VALUE (for example --seats 4)");

    public Command Create()
    {
        _scene.Required = true;
        var command = new Command("screenshot", "opens a scene, runs it for a while and saves a PNG of the canvas")
        {
            _scene, _after, _out, _seed, _autopilot, _until, _tap, _hold, _words,
        };
        command.SetAction(Run);
        return command;
    }

    private int Run(ParseResult parse)
    {
        if (SceneArguments.From(parse.GetValue(_words) ?? [], takesLink: false, out var error) is not { } words) return CommandLine.Usage(parse.CommandResult.Command, error!);
        var scene = parse.GetRequiredValue(_scene);
        var after = parse.GetValue(_after);
        var hold = parse.GetValue(_hold);
        var pilot = parse.GetValue(_autopilot);
        var untilName = parse.GetValue(_until);
        MatchMoment? until = untilName is null ? null : MatchMoments.ByName[untilName];
        var tap = parse.GetValue(_tap);
        var output = parse.GetValue(_out) ?? $"marrowdice-{scene}.png";
        // The scene may change stored settings as it runs (the name entry deletes them all): a picture changes none.
        var request = new SceneRequest(scene, words.Options, overrides, Seed: parse.GetValue(_seed), SettingsCopy: true);
        // Game time advances in even steps, frames back to back: the picture does not depend on the machine's speed.
        return GameWindow.Open(request, new RaylibHostOptions { FixedFrameStep = FrameStep }, host =>
        {
            var autopilot = pilot is null ? null
                : new Autopilot(host.World, pilot == "computer" ? AutopilotChoice.Computer : AutopilotChoice.Random, everySeat: !GameManager.playingWithBots);
            // Only the picture is drawn: the frames before it change nothing that drawing would show differently.
            var end = host.World.Clock.UnscaledTime + after;
            while (host.World.Clock.UnscaledTime < end - 1e-9 && !host.IsClosing && !(until is { } m && MatchMoments.Reached(m)))
            {
                autopilot?.Act();
                WaitForWeb(host.World);
                host.RunFrame(draw: false);
            }
            if (until is { } wanted && !MatchMoments.Reached(wanted))
                return ExitCode.Report($"the scene did not reach the moment '{untilName}' within {after} s of game time; no picture taken.", ExitCode.Failure);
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

    // Game time runs faster than real time here: each frame waits for the requests in flight, as the headless host
    // does, so the answers of a screen's requests arrive in a known frame and are in the picture.
    private static void WaitForWeb(World world)
    {
        var limit = DateTime.UtcNow + world.Web.Timeout;
        while (world.Web.InFlight > 0 && DateTime.UtcNow < limit) Thread.Sleep(1);
    }
}
