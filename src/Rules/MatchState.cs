using System.Runtime.Intrinsics;

namespace Marrowdice.Rules;

/// <summary>
/// The whole state of a match between two events, as a small value: each piece's progress, capture bonus, protection
/// and whether it is walking home after a capture; the seat on turn, its sixes in a row and its last roll; each seat's
/// missed turns and whether it was dropped. About seventy bytes: copy it freely.
/// </summary>
public struct MatchState
{
    public const int PieceCount = 16;
    public const byte OffLoop = 0xFF;

    /// <summary>Progress of each piece: 0 at home, 1 on its start square, 57 finished.</summary>
    public Pieces Progress;

    /// <summary>Each piece's capture bonus: the progress of the last piece it captured.</summary>
    public Pieces Bonus;

    /// <summary>The loop square each piece rests on, <see cref="OffLoop"/> when none (or its seat is not in play), kept with its progress.</summary>
    public Pieces Square;

    /// <summary>Pieces that cannot be captured now (a safe square, a block, or just put back), as a mask.</summary>
    public ushort Protected;

    /// <summary>Captured pieces still walking back: off the board, not yet home, unable to move.</summary>
    public ushort Returning;

    /// <summary>Missed turns of each seat.</summary>
    public Seats Misses;

    /// <summary>Seats dropped for missed turns, as a mask.</summary>
    public byte Dropped;

    /// <summary>The seats in play, as a mask.</summary>
    public byte SeatMask;

    /// <summary>The seats whose drop loses the match for them (the setup's persons), as a mask.</summary>
    public byte Persons;

    public MatchKind Kind;
    public MatchPhase Phase;
    public EndReason Ended;

    /// <summary>The seat whose turn it is.</summary>
    public byte SeatOnTurn;

    /// <summary>Sixes rolled in a row this turn; cleared at a turn change and by a capture.</summary>
    public byte SixesInRow;

    /// <summary>The last roll, 1 to 6 (0 before the first).</summary>
    public byte LastRoll;

    /// <summary>The pieces of the seat on turn that may move with the last roll (bit k: its piece k).</summary>
    public byte Movable;

    /// <summary>The state before the first turn: every piece at home (on its start square in a cash match).</summary>
    public static MatchState Initial(MatchSetup setup)
    {
        var state = new MatchState
        {
            Kind = setup.Kind, SeatMask = (byte)setup.SeatMask, Persons = (byte)(setup.Persons & setup.SeatMask), Phase = MatchPhase.AwaitRoll,
        };
        for (var p = 0; p < PieceCount; p++)
        {
            if (setup.IsCash) state.Progress[p] = 1;
            state.PlaceOnBoard(p);
        }
        // Four pieces share each start square of a cash match: a block, and a safe square.
        if (setup.IsCash) state.Protected = 0xFFFF;
        return state;
    }

    public static int SeatOf(int piece) => piece >> 2;

    public static int PieceOf(int seat, int k) => seat * 4 + k;

    public readonly bool IsOver => Phase == MatchPhase.Over;

    public readonly bool InPlay(int seat) => (SeatMask >> seat & 1) != 0;

    public readonly bool IsDropped(int seat) => (Dropped >> seat & 1) != 0;

    public readonly bool IsProtected(int piece) => (Protected >> piece & 1) != 0;

    public readonly bool IsReturning(int piece) => (Returning >> piece & 1) != 0;

    public readonly bool IsFinished(int piece) => Progress[piece] == Board.PathLength;

    /// <summary>The loop square a piece rests on, or -1 (at home, walking back, in its home column, finished).</summary>
    public readonly int SquareOf(int piece) => Square[piece] == OffLoop ? -1 : Square[piece];

    /// <summary>The pieces resting on a loop square, as a mask: one comparison of all sixteen squares at once.</summary>
    public readonly int OnSquare(int square)
    {
        ReadOnlySpan<byte> squares = Square;
        return (int)Vector128.Equals(Vector128.Create(squares), Vector128.Create((byte)square)).ExtractMostSignificantBits();
    }

    /// <summary>A seat's four pieces, as a mask.</summary>
    public static int SeatPieces(int seat) => 0xF << (seat * 4);

    /// <summary>A seat's score: progress, capture bonuses and 50 for each finished piece.</summary>
    public readonly int Score(int seat)
    {
        var score = 0;
        for (var k = 0; k < 4; k++)
        {
            var p = PieceOf(seat, k);
            score += Progress[p] + Bonus[p] + (IsFinished(p) ? Rules.FinishBonus : 0);
        }
        return score;
    }

    /// <summary>True when all four of a seat's pieces have finished.</summary>
    public readonly bool AllHome(int seat)
    {
        for (var k = 0; k < 4; k++)
            if (!IsFinished(PieceOf(seat, k))) return false;
        return true;
    }

    // The square follows the progress, for a piece on the board of a seat in play.
    internal void PlaceOnBoard(int piece)
    {
        var square = IsReturning(piece) || !InPlay(SeatOf(piece)) ? -1 : Board.LoopSquare(SeatOf(piece), Progress[piece]);
        // -1 off the loop is OffLoop as a byte.
        Square[piece] = (byte)square;
    }

    internal void SetProtected(int piece, bool on) => Protected = (ushort)(on ? Protected | 1 << piece : Protected & ~(1 << piece));

    internal void SetReturning(int piece, bool on) => Returning = (ushort)(on ? Returning | 1 << piece : Returning & ~(1 << piece));
}
