namespace Marrowdice.Rules;

/// <summary>Kinds of thing that happen in a match.</summary>
public enum EventKind : byte
{
    /// <summary>A seat's roll may begin (the first of its turn or an extra one).</summary>
    TurnOpened,

    /// <summary>A seat rolled <see cref="MatchEvent.Value"/>.</summary>
    Rolled,

    /// <summary>A piece moved from <see cref="MatchEvent.From"/> to <see cref="MatchEvent.Value"/> (progress).</summary>
    Moved,

    /// <summary>A piece captured <see cref="MatchEvent.Other"/>, whose progress was <see cref="MatchEvent.Value"/>.</summary>
    Captured,

    /// <summary>A captured piece is back at home (or on its start square in a cash match).</summary>
    Returned,

    /// <summary>A piece reached the finish.</summary>
    Finished,

    /// <summary>The seat rolls again: a six, a capture or a finish.</summary>
    ExtraRoll,

    /// <summary>The seat's third six in a row moved nothing.</summary>
    Forfeited,

    /// <summary>The turn passed from <see cref="MatchEvent.Seat"/> to <see cref="MatchEvent.Value"/>.</summary>
    TurnPassed,

    /// <summary>A seat's turn countdown ran out; <see cref="MatchEvent.Value"/> is its missed turns so far.</summary>
    Missed,

    /// <summary>A seat was dropped for missed turns.</summary>
    Dropped,

    /// <summary>The match ended, for the reason in <see cref="MatchEvent.Value"/> (an <see cref="EndReason"/>).</summary>
    Ended,
}

/// <summary>One thing that happened, at a time in seconds from the first turn (0 for the rules without a clock).</summary>
public readonly record struct MatchEvent(EventKind Kind, int Seat, int Piece = -1, int Other = -1, int From = 0, int Value = 0, double Time = 0)
{
    public override string ToString() => $"{Time:F2} {Kind} seat {Seat} piece {Piece} other {Other} {From}->{Value}";
}
