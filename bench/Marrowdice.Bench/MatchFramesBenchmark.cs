using Marrowdice.Engine;
using Marrowdice.Engine.Randomness;
using Marrowdice.Engine.Raylib;
using Marrowdice.Game;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Bench;

/// <summary>
/// The frame of a running four-seat match against the computer (the player's seat on autopilot, the banner shown)
/// against the plain-Raylib floor of the frames benchmark, in one window, with vsync and the frame limiter off.
/// </summary>
internal sealed class MatchFramesBenchmark : IBenchmark
{
    // Past the loading bar and into the first turns.
    private const double LoadingSeconds = 6;

    public string Name => "match-frames";

    public string Summary => "frame of a running four-seat GameScene vs the plain-Raylib floor (goal: at most 1.3 x)";

    public int Run(IReadOnlyList<string> args)
    {
        using var world = new World(new WorldOptions
        {
            Scenes = SceneCatalog.Create(), Log = BenchLog.Warnings(), Random = new SeededRandom(5), Settings = GameSettings.DefaultConfiguration(),
        });
        if (SceneLaunch.Prepare(GameManager.GameSceneName, new Dictionary<string, string> { ["seats"] = "4" }) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using var host = RaylibHost.Open(world, new RaylibHostOptions { FixedFrameStep = FrameComparison.Step });
        if (host is null) return 1;
        world.Scenes.LoadNow(GameManager.GameSceneName);
        var autopilot = new Autopilot(world, AutopilotChoice.Random, everySeat: false);
        void MatchFrame()
        {
            autopilot.Act();
            host.RunFrame();
        }
        while (world.Clock.UnscaledTime < LoadingSeconds) MatchFrame();
        FrameComparison.Run(host, "match", MatchFrame);
        return 0;
    }
}
