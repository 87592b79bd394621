namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// A match as its authority last told it: the seat on turn, the last roll, each piece's progress (16, seat by
/// seat), the scores by seat, when the match clock and the turn countdown run out (match seconds), whether it is
/// over, and then the places (seats, best first) and each place's prize.
/// </summary>
public sealed record AuthorityState(
    int SeatOnTurn,
    int LastRoll,
    int[] Progress,
    int[] Scores,
    double ClockAt,
    double CountdownAt,
    bool Over,
    int[] Places,
    decimal[] Prizes)
{
    /// <summary>The place of a seat, 0 for the first, or -1 when the places are not known.</summary>
    public int PlaceOf(int seat) => Array.IndexOf(Places, seat);
}
