using System.Diagnostics;
using System.Numerics;
using Marrowdice.Rules;

namespace Marrowdice.Bench;

/// <summary>
/// How long the Hard computer takes to choose a move, on positions of real matches: two-seat and four-seat matches
/// of Hard seats are played on the rules core, every position with more than one legal move kept, and each of those
/// choices then timed alone after a warm-up (the quickest of three). Prints the mean, the 99th percentile and the slowest.
/// </summary>
internal sealed class HardChoiceBenchmark : IBenchmark
{
    private const int Positions = 20_000;

    public string Name => "hard-choice";

    public string Summary => "microseconds the Hard computer takes to choose a move, on positions from its matches (goal: under 1000)";

    public int Run(IReadOnlyList<string> args)
    {
        foreach (var seats in new[] { 2, 4 })
        {
            var positions = Collect(seats, new Random(seats));
            foreach (var position in positions.Take(2_000)) HardChoice.Choose(position);
            var micros = new double[positions.Count];
            // Each choice is timed three times and its quickest kept: a pause of the machine's is not the choice's.
            for (var i = 0; i < positions.Count; i++)
            {
                micros[i] = double.PositiveInfinity;
                for (var run = 0; run < 3; run++)
                {
                    var start = Stopwatch.GetTimestamp();
                    HardChoice.Choose(positions[i]);
                    micros[i] = Math.Min(micros[i], Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
            }
            Array.Sort(micros);
            Console.WriteLine(FormattableString.Invariant(
                $"seats={seats} positions={micros.Length} mean_us={micros.Average():F1} p99_us={micros[(int)(micros.Length * 0.99)]:F1} max_us={micros[^1]:F1}"));
        }
        return 0;
    }

    // Positions where the seat on turn has a choice, from whole matches every seat of which Hard plays.
    private static List<MatchState> Collect(int seats, Random random)
    {
        var positions = new List<MatchState>(Positions);
        var log = new EventLog();
        while (positions.Count < Positions)
        {
            log.Clear();
            var state = Rules.Rules.Start(new MatchSetup(MatchKind.Computer, seats), random.Next(seats), log);
            while (!state.IsOver && positions.Count < Positions)
            {
                log.Clear();
                state = Rules.Rules.Roll(state, random.Next(1, 7), log);
                var moves = new MoveSet(state.Movable);
                if (moves.Count == 0)
                {
                    state = Rules.Rules.Pass(state, log);
                    continue;
                }
                if (moves.Count > 1) positions.Add(state);
                state = Rules.Rules.Move(state, HardChoice.Choose(state), log);
                for (var back = (int)state.Returning; back != 0; back &= back - 1)
                    state = Rules.Rules.Return(state, BitOperations.TrailingZeroCount(back), log);
            }
        }
        return positions;
    }
}
