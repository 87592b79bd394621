using System.Diagnostics;
using System.Globalization;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Bench;

/// <summary>
/// Frame CPU time (the main thread's own work, without waiting for the display) of an engine frame against the floor:
/// plain Raylib drawing the stress scene, in the same window, in alternating rounds so that drift in the machine's
/// speed falls on both alike.
/// </summary>
internal static class FrameComparison
{
    public const double Step = 1.0 / 60;
    private const int WarmUpFrames = 120, Rounds = 10, FramesPerRound = 200;

    public static void Run(RaylibHost host, string name, Action engineFrame)
    {
        using var plain = new PlainRaylibFrame();
        var engine = new FrameSamples(name);
        var raylib = new FrameSamples("raylib");
        var plainTime = 0.0;
        void PlainFrame() => plain.Draw(plainTime += Step, host.Viewport);

        for (var i = 0; i < WarmUpFrames; i++)
        {
            engineFrame();
            PlainFrame();
        }
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < FramesPerRound; i++) Measure(engineFrame, engine);
            for (var i = 0; i < FramesPerRound; i++) Measure(PlainFrame, raylib);
        }
        Console.WriteLine(engine.Report());
        Console.WriteLine(raylib.Report());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}_median_ms={engine.CpuMedian:F3} raylib_median_ms={raylib.CpuMedian:F3} ratio={engine.CpuMedian / raylib.CpuMedian:F3}"));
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
