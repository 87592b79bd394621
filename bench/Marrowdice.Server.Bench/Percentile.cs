using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>Percentiles of latencies: the value at a fraction of the sorted list (the nearest rank below), 0 when there are none.</summary>
public static class Percentile
{
    public static double Of(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>Stopwatch ticks, sorted, as milliseconds.</summary>
    public static double[] Milliseconds(IEnumerable<long> ticks) => [.. ticks.Order().Select(t => t * 1000.0 / Stopwatch.Frequency)];
}
