namespace Marrowdice.Rules;

/// <summary>Kinds of thing that happen in a match.</summary>
public enum EventKind : byte
{
    /// <summary>The match began; the first turn is the seat's.</summary>
    Started,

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

/// <summary>
/// One thing that happened, at a time in seconds from the first turn (0 for the rules without a clock). Kept in
/// sixteen bytes: a match logs a few thousand.
/// </summary>
public readonly struct MatchEvent(EventKind kind, int seat, int piece = -1, int other = -1, int from = 0, int value = 0, double time = 0)
    : IEquatable<MatchEvent>
{
    private readonly EventKind _kind = kind;
    private readonly byte _seat = (byte)seat;
    private readonly sbyte _piece = (sbyte)piece, _other = (sbyte)other;
    private readonly byte _from = (byte)from, _value = (byte)value;

    public EventKind Kind => _kind;
    public int Seat => _seat;

    /// <summary>The piece concerned (seat·4 + k), or -1.</summary>
    public int Piece => _piece;

    /// <summary>The other piece concerned (a captured one), or -1.</summary>
    public int Other => _other;

    public int From => _from;
    public int Value => _value;
    public double Time { get; } = time;

    public MatchEvent At(double time) => new(Kind, Seat, Piece, Other, From, Value, time);

    public bool Equals(MatchEvent other) =>
        (_kind, _seat, _piece, _other, _from, _value, Time) == (other._kind, other._seat, other._piece, other._other, other._from, other._value, other.Time);

    public override bool Equals(object? obj) => obj is MatchEvent other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_kind, _seat, _piece, _other, _from, _value, Time);

    public override string ToString() => $"{Time:F2} {Kind} seat {Seat} piece {Piece} other {Other} {From}->{Value}";
}
