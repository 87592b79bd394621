/*
 * Gathers the figures of each measured frame in the order they arrive and sorts only when a median
 * or the report is asked for, so that no sorting falls between frames.
 */
using System.Globalization;

namespace Marrowdice.Bench;

/// <summary>Frame times of one contestant, in milliseconds.</summary>
internal sealed class FrameSamples(string name)
{
    private readonly List<double> _cpu = new();
    private readonly List<double> _wall = new();
    private long _allocated;

    public string Name { get; } = name;

    public void Add(double cpuMilliseconds, double wallMilliseconds, long allocatedBytes)
    {
        _cpu.Add(cpuMilliseconds);
        _wall.Add(wallMilliseconds);
        _allocated += allocatedBytes;
    }

    public double CpuMedian => Percentile(_cpu, 0.5);

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-7} frame CPU median {CpuMedian:F3} ms, p99 {Percentile(_cpu, 0.99):F3} ms; wall median {Percentile(_wall, 0.5):F3} ms; {_allocated / Math.Max(1, _cpu.Count)} bytes allocated a frame ({_cpu.Count} frames)");

    /// <summary>
    /// Sorts a copy and truncates the index: four samples at 0.5 give index 2, the upper of the
    /// middle two. Min keeps a fraction of 1 in range.
    /// </summary>
    private static double Percentile(List<double> samples, double fraction)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }
}
