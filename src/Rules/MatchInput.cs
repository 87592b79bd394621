namespace Marrowdice.Rules;

/// <summary>What a person may do: roll, or move one of the pieces the roll allows.</summary>
public enum InputKind : byte { Roll, Move }

/// <summary>A person's input at a time (seconds from the first turn): a seat's roll, or its move of piece k (0 to 3).</summary>
public readonly record struct MatchInput(double Time, int Seat, InputKind Kind, int Piece = -1)
{
    public static MatchInput Roll(double time, int seat) => new(time, seat, InputKind.Roll);

    public static MatchInput Move(double time, int seat, int piece) => new(time, seat, InputKind.Move, piece);
}

/// <summary>Whether an input was taken, and why not.</summary>
public enum InputVerdict : byte
{
    Accepted,

    /// <summary>The match is over.</summary>
    Over,

    /// <summary>Another seat is on turn, or it is a computer seat's.</summary>
    NotYourTurn,

    /// <summary>The seat is on turn, but this is not the moment: a roll or a move is under way, or no roll waits for a move.</summary>
    NotNow,

    /// <summary>The roll does not let that piece move.</summary>
    PieceMayNotMove,

    /// <summary>The input is earlier than the moment up to which the match has been computed.</summary>
    OutOfOrder,
}
