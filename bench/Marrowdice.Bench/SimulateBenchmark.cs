using System.Diagnostics;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Bench;

/// <summary>
/// Throughput of the headless simulator on this thread, after a warm-up: four-seat computer matches, and beside them
/// in the same run four-seat five-minute cash matches (the person's seat on autopilot, missing a tenth of its turns).
/// </summary>
internal sealed class SimulateBenchmark : IBenchmark
{
    private const int WarmUpMatches = 100, Matches = 500;

    public string Name => "simulate";

    public string Summary => "four-seat computer and cash matches per second played headless on the real scenes (goal: 50)";

    public int Run(IReadOnlyList<string> args)
    {
        Measure("computer", seed => new SimulationOptions(0, 4, true, seed, AutopilotChoice.Random));
        Measure("cash", seed => new SimulationOptions(0, 4, true, seed, AutopilotChoice.Random, Cash: true, MissRate: 0.1));
        return 0;
    }

    private static void Measure(string mode, Func<ulong, SimulationOptions> options)
    {
        new MatchSimulator(options(99) with { Matches = WarmUpMatches }).Run();
        var cpu = ThreadCpuClock.NowMilliseconds();
        var watch = Stopwatch.StartNew();
        new MatchSimulator(options(1) with { Matches = Matches }).Run();
        var wall = watch.Elapsed.TotalSeconds;
        var cpuSeconds = (ThreadCpuClock.NowMilliseconds() - cpu) / 1000;
        Console.WriteLine(FormattableString.Invariant(
            $"mode={mode} matches={Matches} wall_s={wall:F2} thread_cpu_s={cpuSeconds:F2} matches_per_second={Matches / wall:F1} matches_per_cpu_second={Matches / cpuSeconds:F1}"));
    }
}
