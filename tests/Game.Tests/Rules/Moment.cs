using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Rules;

/// <summary>
/// What the two sides are compared on as each die is drawn (after every move before it): the time from the first
/// turn, the seat on turn, every piece's progress and capture bonus, each seat's score and the captures so far.
/// </summary>
internal sealed record Moment(double Time, int Seat, string Progress, string Bonus, string Scores, int Captures)
{
    public static Moment Of(double time, int seat, Func<int, int> progress, Func<int, int> bonus, Func<int, int> score, int[] seats, int captures) =>
        new(time, seat,
            string.Join(" | ", seats.Select(s => string.Join(",", Enumerable.Range(0, 4).Select(k => progress(s * 4 + k))))),
            string.Join(" | ", seats.Select(s => string.Join(",", Enumerable.Range(0, 4).Select(k => bonus(s * 4 + k))))),
            string.Join(",", seats.Select(score)),
            captures);

    public static Moment Of(in MatchState state, double time, int[] seats, int captures)
    {
        var copy = state;
        return Of(time, copy.SeatOnTurn, p => copy.Progress[p], p => copy.Bonus[p], copy.Score, seats, captures);
    }

    /// <summary>Equal but for the time, which may differ by a frame or a contact step.</summary>
    public bool Agrees(Moment other, double tolerance) =>
        this with { Time = 0 } == other with { Time = 0 } && Math.Abs(Time - other.Time) <= tolerance;
}

/// <summary>How a match came out: how it ended, the places (seats, best first) and the final progress and scores.</summary>
internal sealed record Outcome(EndReason End, string Places, string Progress, string Scores, int Captures);
