using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>
/// What one load run measured: operations per second, latency percentiles, and this process's CPU time per operation
/// (load generator and in-process service together; a PostgreSQL server's own processes are not in it).
/// </summary>
public sealed record LoadFigures(string Name, double PerSecond, double P50Ms, double P99Ms, double CpuMicroseconds)
{
    public override string ToString() =>
        $"{Name,-48} {PerSecond,8:F0}/s   p50 {P50Ms,6:F2} ms   p99 {P99Ms,6:F2} ms   cpu {CpuMicroseconds,5:F0} µs/op";
}

/// <summary>
/// A closed-loop load generator: a number of workers each send one operation, wait for its answer and send the next,
/// for a fixed time after a warm-up; every operation's latency is kept.
/// </summary>
public static class LoadRun
{
    public static async Task<LoadFigures> RunAsync(string name, int workers, TimeSpan warmUp, TimeSpan measure, Func<int, Func<Task>> worker)
    {
        var latencies = new List<long>[workers];
        var start = Stopwatch.GetTimestamp();
        var measureFrom = start + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        var end = measureFrom + (long)(measure.TotalSeconds * Stopwatch.Frequency);
        var cpu = CpuTimeAsync(measureFrom, end);
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var operation = worker(w);
            var mine = latencies[w] = new List<long>(100_000);
            while (true)
            {
                var before = Stopwatch.GetTimestamp();
                if (before >= end) break;
                await operation();
                if (before >= measureFrom) mine.Add(Stopwatch.GetTimestamp() - before);
            }
        })));
        var all = Percentile.Milliseconds(latencies.SelectMany(l => l));
        return new LoadFigures(name, all.Length / measure.TotalSeconds, Percentile.Of(all, 0.50), Percentile.Of(all, 0.99),
            all.Length == 0 ? 0 : (await cpu).TotalMicroseconds / all.Length);
    }

    /// <summary>This process's CPU time between two stopwatch timestamps.</summary>
    public static Task<TimeSpan> CpuTimeAsync(long from, long end) => Task.Run(async () =>
    {
        await Until(from);
        var before = Process.GetCurrentProcess().TotalProcessorTime;
        await Until(end);
        return Process.GetCurrentProcess().TotalProcessorTime - before;
    });

    private static Task Until(long timestamp) =>
        Task.Delay(TimeSpan.FromTicks(Math.Max(0, Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp).Ticks)));
}
