/*
 * Condenses the outcomes of a simulation run into one immutable record and renders it as text or
 * JSON. From computes the figures shared by all modes first and, for a cash run, returns a copy
 * with the cash figures filled in. In other modes those stay null, and both renderers rely on that
 * to leave them out. Shares are kept as fractions from 0 to 1, and only the text form turns them
 * into percentages.
 */
using System.Globalization;
using System.Text.Json;

namespace Marrowdice.Game.Simulation;

/// <summary>
/// The figures of a simulation run, as text for people or as one JSON object. A cash run adds how its matches
/// ended, the seats' mean scores as their panels show them, the missed turns and the mean match length.
/// </summary>
public sealed record SimulationReport(
    int Matches, int Seats, string Mode, ulong Seed,
    double[] Rank1ShareBySeat, double[] FinishedFirstShareBySeat,
    double MeanTurns, int P95Turns, double MeanGameSeconds,
    double CapturesPerMatch, double ForfeitsPerMatch, double MatchesPerSecond,
    double? MissRate = null, double? EndedByClockShare = null, double? EndedByDropShare = null, double? EndedByFinishShare = null,
    double[]? MeanScoreBySeat = null, double? MissesPerMatch = null, double? MeanMatchSeconds = null)
{
    /// <summary>Sums up the outcomes; shares are indexed by seat, 0 for a seat not in play.</summary>
    public static SimulationReport From(SimulationOptions options, IReadOnlyList<MatchOutcome> outcomes, double wallSeconds)
    {
        // At least 1, so an empty run yields zeros instead of dividing by zero.
        var n = Math.Max(1, outcomes.Count);
        // A seat of -1 (nobody came first) matches no index, so the shares can sum to less than 1:
        // seats 0, 0, 2, -1 give 0.5, 0, 0.25, 0.
        double[] Share(Func<MatchOutcome, int> seat) => Enumerable.Range(0, 4).Select(s => outcomes.Count(o => seat(o) == s) / (double)n).ToArray();
        // Average throws on an empty sequence, hence the separate case.
        double Mean(Func<MatchOutcome, double> value) => outcomes.Count == 0 ? 0 : outcomes.Average(value);
        var turns = outcomes.Select(o => o.Turns).Order().ToArray();
        // Nearest-rank percentile on the sorted turns: for 30 matches, 0.95 * 30 = 28.5 rounds up
        // to 29, so index 28 is taken.
        var p95 = turns.Length == 0 ? 0 : turns[Math.Clamp((int)Math.Ceiling(0.95 * turns.Length) - 1, 0, turns.Length - 1)];
        var report = new SimulationReport(outcomes.Count, options.Seats, options.Mode, options.Seed,
            Share(o => o.RankFirstSeat), Share(o => o.FinishedFirstSeat),
            Mean(o => o.Turns), p95, Mean(o => o.GameSeconds),
            outcomes.Sum(o => o.Captures) / (double)n, outcomes.Sum(o => o.Forfeits) / (double)n,
            wallSeconds > 0 ? outcomes.Count / wallSeconds : 0);
        if (!options.Cash) return report;
        // Outcomes without cash details drop out here, so the cash figures divide by m, not n.
        var cash = outcomes.Select(o => o.Cash).OfType<CashOutcome>().ToArray();
        var m = Math.Max(1, cash.Length);
        double Ended(CashEnd end) => cash.Count(c => c.End == end) / (double)m;
        return report with
        {
            MissRate = options.MissRate,
            EndedByClockShare = Ended(CashEnd.Clock),
            EndedByDropShare = Ended(CashEnd.Drop),
            EndedByFinishShare = Ended(CashEnd.Finish),
            MeanScoreBySeat = Enumerable.Range(0, 4).Select(s => cash.Sum(c => (double)c.Scores[s]) / m).ToArray(),
            MissesPerMatch = cash.Sum(c => c.Misses) / (double)m,
            MeanMatchSeconds = report.MeanGameSeconds,
        };
    }

    /// <summary>
    /// The generated context writes names in snake case (MeanTurns becomes mean_turns) and omits
    /// null properties.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, SimulationReportJson.Default.SimulationReport);

    public string ToText()
    {
        // Formats each value with the invariant culture itself, since the outer string.Create
        // receives only the finished string.
        static string Shares(double[] s) => string.Join("  ", s.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"seat {i}: {v:P1}")));
        var text = string.Create(CultureInfo.InvariantCulture, $"""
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
        // From sets the cash figures together, so this one being null stands for all of them.
        if (MeanScoreBySeat is null) return text;
        // A raw string literal has no trailing line break, so one is added between the blocks.
        return text + Environment.NewLine + string.Create(CultureInfo.InvariantCulture, $"""
            person's miss rate:   {MissRate:P1}
            ended by the clock:   {EndedByClockShare:P1}
            ended by a drop:      {EndedByDropShare:P1}
            ended by a finish:    {EndedByFinishShare:P1}
            mean score:           {string.Join("  ", MeanScoreBySeat.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"seat {i}: {v:F1}")))}
            missed turns a match: {MissesPerMatch:F2}
            """);
    }
}
