using System.Diagnostics;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Bench;

/// <summary>Throughput of the headless simulator: four-seat computer matches per second on this thread, after a warm-up.</summary>
internal sealed class SimulateBenchmark : IBenchmark
{
    private const int WarmUpMatches = 100, Matches = 500;

    public string Name => "simulate";

    public string Summary => "four-seat computer matches per second played headless on the real scenes (goal: 50)";

    public int Run(IReadOnlyList<string> args)
    {
        new MatchSimulator(new SimulationOptions(WarmUpMatches, 4, true, 99, AutopilotChoice.Random)).Run();
        var cpu = ThreadCpuClock.NowMilliseconds();
        var watch = Stopwatch.StartNew();
        new MatchSimulator(new SimulationOptions(Matches, 4, true, 1, AutopilotChoice.Random)).Run();
        var wall = watch.Elapsed.TotalSeconds;
        var cpuSeconds = (ThreadCpuClock.NowMilliseconds() - cpu) / 1000;
        Console.WriteLine(FormattableString.Invariant($"matches={Matches} wall_s={wall:F2} thread_cpu_s={cpuSeconds:F2} matches_per_second={Matches / wall:F1} matches_per_cpu_second={Matches / cpuSeconds:F1}"));
        return 0;
    }
}
