using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>A process watched in a run: its name, id and cores; with its children, its CPU time counts theirs.</summary>
public sealed record Watched(string Name, int Pid, string Cores, bool Children = false, bool Instance = false);

/// <summary>How many cores a process used: over the whole run, and in its busiest window.</summary>
public sealed record CpuUse(TimeSpan Total, double MeanCores, double BusiestCores);

/// <summary>Reads the watched processes' CPU time at a fixed interval while a run goes on.</summary>
public sealed class CpuSampler
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task<CpuUse[]> _sampling;

    private CpuSampler(Watched[] watched, TimeSpan every) => _sampling = Task.Run(() => SampleAsync(watched, every, _stop.Token));

    public static CpuSampler Start(Watched[] watched, TimeSpan every) => new(watched, every);

    public async Task<CpuUse[]> StopAsync()
    {
        await _stop.CancelAsync();
        return await _sampling;
    }

    private static async Task<CpuUse[]> SampleAsync(Watched[] watched, TimeSpan every, CancellationToken stop)
    {
        var wall = Stopwatch.StartNew();
        TimeSpan[] Read() => [.. watched.Select(w => ProcFigures.CpuTime(w.Pid, w.Children))];
        var first = Read();
        var (last, lastAt) = (first, TimeSpan.Zero);
        var busiest = new double[watched.Length];
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(every, stop); }
            catch (OperationCanceledException) { }
            var (now, at) = (Read(), wall.Elapsed);
            // A last window much shorter than the others says little about the busiest moment.
            if (at - lastAt >= every / 2)
                for (var i = 0; i < watched.Length; i++) busiest[i] = Math.Max(busiest[i], (now[i] - last[i]) / (at - lastAt));
            (last, lastAt) = (now, at);
        }
        return [.. watched.Select((_, i) => new CpuUse(last[i] - first[i], (last[i] - first[i]) / lastAt, busiest[i]))];
    }
}
