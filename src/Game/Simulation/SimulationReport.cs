using System.Globalization;
using System.Text.Json;

namespace Marrowdice.Game.Simulation;

/// <summary>The figures of a simulation run, as text for people or as one JSON object.</summary>
public sealed record SimulationReport(
    int Matches, int Seats, string Mode, ulong Seed,
    double[] Rank1ShareBySeat, double[] FinishedFirstShareBySeat,
    double MeanTurns, int P95Turns, double MeanGameSeconds,
    double CapturesPerMatch, double ForfeitsPerMatch, double MatchesPerSecond)
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>Sums up the outcomes; shares are indexed by seat, 0 for a seat not in play.</summary>
    public static SimulationReport From(SimulationOptions options, IReadOnlyList<MatchOutcome> outcomes, double wallSeconds)
    {
        var n = Math.Max(1, outcomes.Count);
        double[] Share(Func<MatchOutcome, int> seat) => Enumerable.Range(0, 4).Select(s => outcomes.Count(o => seat(o) == s) / (double)n).ToArray();
        var turns = outcomes.Select(o => o.Turns).Order().ToArray();
        var p95 = turns.Length == 0 ? 0 : turns[Math.Clamp((int)Math.Ceiling(0.95 * turns.Length) - 1, 0, turns.Length - 1)];
        return new SimulationReport(outcomes.Count, options.Seats, options.Computer ? "computer" : "local", options.Seed,
            Share(o => o.RankFirstSeat), Share(o => o.FinishedFirstSeat),
            outcomes.Count == 0 ? 0 : outcomes.Average(o => o.Turns), p95,
            outcomes.Count == 0 ? 0 : outcomes.Average(o => o.GameSeconds),
            outcomes.Sum(o => o.Captures) / (double)n, outcomes.Sum(o => o.Forfeits) / (double)n,
            wallSeconds > 0 ? outcomes.Count / wallSeconds : 0);
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public string ToText()
    {
        static string Shares(double[] s) => string.Join("  ", s.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"seat {i}: {v:P1}")));
        return string.Create(CultureInfo.InvariantCulture, $"""
            matches:              {Matches}
            seats:                {Seats}
            mode:                 {Mode}
            seed:                 {Seed}
            rank 1 by score:      {Shares(Rank1ShareBySeat)}
            finished first:       {Shares(FinishedFirstShareBySeat)}
            turns per match:      mean {MeanTurns:F1}, 95th percentile {P95Turns}
            match length:         {MeanGameSeconds:F1} game seconds on average
            captures per match:   {CapturesPerMatch:F2}
            forfeits per match:   {ForfeitsPerMatch:F3}
            matches per second:   {MatchesPerSecond:F1}
            """);
    }
}
