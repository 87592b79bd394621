using System.Diagnostics;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Bench;

/// <summary>
/// Throughput of the headless simulator on this thread, after a warm-up: four-seat computer matches, and beside them
/// in the same run four-seat five-minute cash matches (the person's seat on autopilot, missing a tenth of its turns),
/// each on the scenes and on the rules core, with the core's speed as a multiple of the scenes'.
/// </summary>
internal sealed class SimulateBenchmark : IBenchmark
{
    private const int WarmUpMatches = 100, Matches = 500, RulesWarmUpMatches = 20_000, RulesMatches = 100_000;

    public string Name => "simulate";

    public string Summary =>
        "four-seat computer and cash matches per second played headless on the real scenes (goal: 50) and on the rules core (goal: 200 times the scenes')";

    public int Run(IReadOnlyList<string> args)
    {
        Compare("computer", seed => new SimulationOptions(0, 4, true, seed, AutopilotChoice.Random));
        Compare("cash", seed => new SimulationOptions(0, 4, true, seed, AutopilotChoice.Random, Cash: true, MissRate: 0.1));
        return 0;
    }

    private static void Compare(string mode, Func<ulong, SimulationOptions> options)
    {
        var scenes = Measure(mode, "scenes", WarmUpMatches, Matches, o => new MatchSimulator(o).Run(), options);
        var rules = Measure(mode, "rules", RulesWarmUpMatches, RulesMatches, o => new RulesSimulator(o).Run(), options);
        Console.WriteLine(FormattableString.Invariant($"mode={mode} rules_over_scenes={rules / scenes:F0}"));
    }

    // Matches a second of wall time.
    private static double Measure(string mode, string engine, int warmUp, int matches, Action<SimulationOptions> run, Func<ulong, SimulationOptions> options)
    {
        run(options(99) with { Matches = warmUp });
        var cpu = ThreadCpuClock.NowMilliseconds();
        var watch = Stopwatch.StartNew();
        run(options(1) with { Matches = matches });
        var wall = watch.Elapsed.TotalSeconds;
        var cpuSeconds = (ThreadCpuClock.NowMilliseconds() - cpu) / 1000;
        Console.WriteLine(FormattableString.Invariant(
            $"mode={mode} engine={engine} matches={matches} wall_s={wall:F2} thread_cpu_s={cpuSeconds:F2} matches_per_second={matches / wall:F1} matches_per_cpu_second={matches / cpuSeconds:F1}"));
        return matches / wall;
    }
}
