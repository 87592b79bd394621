using System.Text;

namespace Marrowdice.Server.Bench;

/// <summary>What one setup of the tables run measured, printed with the setup beside it.</summary>
public sealed class TableFigures(string name, TableTally tally, TimeSpan elapsed, Watched[] watched, CpuUse[] cpu, (long Resident, long Peak)[] memory)
{
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);
    private readonly double[] _latencies = [.. tally.Latencies.Select(l => l.Ms).Order()];

    public string Name => name;
    public double MatchesPerMinute => tally.MatchesPerMinute;
    public long Errors => tally.ErrorCount;
    public double P50Ms => Percentile.Of(_latencies, 0.50);
    public double P99Ms => Percentile.Of(_latencies, 0.99);

    /// <summary>The busiest window of the first instance, as a share of its cores.</summary>
    public double BusiestInstanceShare => cpu[0].BusiestCores / CoreLayout.Count(watched[0].Cores);

    /// <summary>
    /// The matches a minute the instances could carry on their cores at the CPU time a match cost them here: the
    /// first of them to fill its cores sets it (PostgreSQL, Redis and nginx taken to keep up).
    /// </summary>
    public double CarriedPerMinute => tally.Played.Matches is var matches and > 0
        ? watched.Select((w, i) => (w, i)).Where(x => x.w.Instance)
            .Min(x => CoreLayout.Count(x.w.Cores) * 60_000 / (cpu[x.i].Total.TotalMilliseconds / matches))
        : 0;

    public override string ToString()
    {
        var (matches, persons) = tally.Played;
        var text = new StringBuilder();
        text.AppendLine($"{name}: {elapsed.TotalSeconds:F0} s");
        text.AppendLine($"  {matches} matches played to their end, {persons:F2} persons a table on average: {MatchesPerMinute:F0} matches a minute");
        text.AppendLine($"  at this CPU time a match the instances would carry {CarriedPerMinute:F0} matches a minute on their cores");
        text.AppendLine($"  {tally.InputCount} rolls and moves; input to the other persons' push: p50 {P50Ms:F1} ms, p99 {P99Ms:F1} ms, " +
            $"max {(_latencies.Length > 0 ? _latencies[^1] : 0):F0} ms over {_latencies.Length} deliveries (a roll less the dice's {Rules.Timings.RollSeconds} s)");
        text.AppendLine($"  p99 by {Window.TotalSeconds:F0} s of the run: " + string.Join(" ", tally.Latencies.GroupBy(l => (int)(l.At / Window.TotalSeconds)).OrderBy(g => g.Key)
            .Select(g => $"{Percentile.Of([.. g.Select(l => l.Ms).Order()], 0.99):F0}")) + " ms");
        var joins = tally.Joins.Order().ToArray();
        text.AppendLine($"  joinmatch answered in p50 {Percentile.Of(joins, 0.5):F1} ms, p99 {Percentile.Of(joins, 0.99):F1} ms, max {(joins.Length > 0 ? joins[^1] : 0):F0} ms");
        text.AppendLine($"  errors: {(Errors == 0 ? "none" : string.Join(", ", tally.Errors.OrderByDescending(e => e.Value).Select(e => $"{e.Key} x {e.Value}")))}; " +
            $"inputs sent before the clock's end and taken after it {tally.InputsCrossingClockEnd}; push reconnects {tally.Reconnects}; " +
            $"looks at state for want of a push {tally.Looks} ({tally.LooksWithNews} found news)");
        for (var i = 0; i < watched.Length; i++)
        {
            var w = watched[i];
            var resident = memory[i].Resident > 0 ? $"; resident {memory[i].Resident} MB, peak {memory[i].Peak} MB" : "";
            text.AppendLine($"  {w.Name,-16} on {CoreLayout.Count(w.Cores)} cores ({w.Cores}): {cpu[i].MeanCores:F2} cores on average, {cpu[i].BusiestCores:F2} in its busiest window, " +
                $"{(matches > 0 ? cpu[i].Total.TotalMilliseconds / matches : 0):F0} ms CPU a match{resident}");
        }
        return text.ToString().TrimEnd();
    }
}
