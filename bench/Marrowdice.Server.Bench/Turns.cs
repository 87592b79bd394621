namespace Marrowdice.Server.Bench;

/// <summary>
/// Measures the service against the bare endpoint in turns over several rounds, the bare endpoint first in odd rounds
/// and the service first in even ones, so that other work on the machine and its changes weigh on both alike. Each
/// turn is warmed up before it is measured.
/// </summary>
public static class Turns
{
    /// <summary>Prints every round, the medians, and the service's median share of the bare rate.</summary>
    public static async Task CompareAsync(int rounds, string bareName, Func<string, Task<LoadFigures>> bare,
        string serviceName, Func<string, Task<LoadFigures>> service)
    {
        // A first turn of each, not counted, so that both run compiled at their best from the first round on.
        await bare("warm-up");
        await service("warm-up");
        var bares = new List<LoadFigures>();
        var services = new List<LoadFigures>();
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var bareTurn in round % 2 == 1 ? new[] { true, false } : [false, true])
            {
                var figures = bareTurn ? await bare($"round {round}: {bareName}") : await service($"round {round}: {serviceName}");
                (bareTurn ? bares : services).Add(figures);
                Console.WriteLine(figures);
            }
        }
        Console.WriteLine(Median($"{bareName} (median of {rounds})", bares));
        Console.WriteLine(Median($"{serviceName} (median of {rounds})", services));
        var share = MedianOf(bares.Zip(services, (b, s) => s.PerSecond / b.PerSecond));
        Console.WriteLine($"{serviceName} reaches {share:P0} of the bare rate (median of the {rounds} rounds' shares)");
    }

    // Each figure's own median over the rounds.
    private static LoadFigures Median(string name, IReadOnlyList<LoadFigures> all) =>
        new(name, MedianOf(all.Select(f => f.PerSecond)), MedianOf(all.Select(f => f.P50Ms)), MedianOf(all.Select(f => f.P99Ms)),
            MedianOf(all.Select(f => f.CpuMicroseconds)));

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
