namespace Marrowdice.Game.Simulation;

/// <summary>How a cash match ended.</summary>
public enum CashEnd
{
    /// <summary>A seat brought all four pieces home.</summary>
    Finish,

    /// <summary>The match clock ran out.</summary>
    Clock,

    /// <summary>The person was dropped for missed turns.</summary>
    Drop,
}

/// <summary>Each seat's score as its panel shows it (0 for a seat not in play).</summary>
public readonly record struct SeatScores(int Seat0, int Seat1, int Seat2, int Seat3)
{
    public int this[int seat] => seat switch { 0 => Seat0, 1 => Seat1, 2 => Seat2, _ => Seat3 };
}

/// <summary>What a cash match adds to its outcome: how it ended, the missed turns of every seat, the scores.</summary>
public sealed record CashOutcome(CashEnd End, int Misses, SeatScores Scores);
