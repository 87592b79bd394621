using System.Diagnostics;
using System.Globalization;
using Marrowdice.Engine;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Bench;

/// <summary>
/// The engine's frame against plain Raylib drawing the same stress scene, in one window: frame CPU time (the main
/// thread's own work, without waiting for the display), with vsync and the frame limiter off.
/// </summary>
internal sealed class FramesBenchmark : IBenchmark
{
    private const double Step = 1.0 / 60;
    private const int WarmUpFrames = 120, Rounds = 10, FramesPerRound = 200;

    public string Name => "frames";

    public string Summary => "engine frame vs plain Raylib on a stress scene (250 images, 20 labels, 16 tweens)";

    public int Run(IReadOnlyList<string> args)
    {
        var log = new Logger().AddSink(new ConsoleSink());
        log.MinimumLevel = LogLevel.Warning;
        using var world = new World(new WorldOptions { Scenes = new SceneRegistry().Add(StressScene.Name, StressScene.Build), Log = log });
        using var host = RaylibHost.Open(world, new RaylibHostOptions { FixedFrameStep = Step });
        if (host is null) return 1;
        world.Scenes.LoadNow(StressScene.Name);
        using var plain = new PlainRaylibFrame();
        var engine = new FrameSamples("engine");
        var raylib = new FrameSamples("raylib");
        var plainTime = 0.0;
        void EngineFrame() => host.RunFrame();
        void PlainFrame() => plain.Draw(plainTime += Step, host.Viewport);

        for (var i = 0; i < WarmUpFrames; i++)
        {
            EngineFrame();
            PlainFrame();
        }
        // Alternating rounds, so that drift in the machine's speed falls on both alike.
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < FramesPerRound; i++) Measure(EngineFrame, engine);
            for (var i = 0; i < FramesPerRound; i++) Measure(PlainFrame, raylib);
        }
        Console.WriteLine(engine.Report());
        Console.WriteLine(raylib.Report());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine_median_ms={engine.CpuMedian:F3} raylib_median_ms={raylib.CpuMedian:F3} ratio={engine.CpuMedian / raylib.CpuMedian:F3}"));
        return 0;
    }

    private static void Measure(Action frame, FrameSamples samples)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuClock.NowMilliseconds();
        frame();
        samples.Add(ThreadCpuClock.NowMilliseconds() - cpu, Stopwatch.GetElapsedTime(wall).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - allocated);
    }
}
