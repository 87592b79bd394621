using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marrowdice.Rules;

public static partial class Rules
{
    /// <summary>
    /// Moves piece k (0 to 3) of the seat on turn with the last roll. It comes to rest where it lands: a safe square
    /// protects it, a piece of its own seat there makes a block, and every unprotected opponent there is captured and
    /// walks back. A six, a capture (or, in a cash match, a capture foreseen when the move began) or a finish gives
    /// another roll; the fourth piece home ends the match.
    /// </summary>
    public static MatchState Move(in MatchState state, int k, EventLog log)
    {
        Require(state, MatchPhase.AwaitMove);
        if (!new MoveSet(state.Movable).Contains(k)) throw new InvalidOperationException($"Piece {k} may not move.");
        var next = state;
        MoveInPlace(ref next, k, log);
        return next;
    }

    internal static void MoveInPlace(ref MatchState next, int k, EventLog log)
    {
        var seat = next.SeatOnTurn;
        var piece = MatchState.PieceOf(seat, k);
        var roll = next.LastRoll;
        var rollAgain = roll == 6 || (next.Kind == MatchKind.Cash && ForeseesCapture(next, piece, roll));
        var from = next.Progress[piece];
        // The protection is worked out in a local and written once: each write and read back of it would wait on the last.
        var protect = Left(next, piece, next.Protected);
        var to = from == 0 ? 1 : from + roll;
        var square = Board.LoopSquare(seat, to);
        // Who stands there is read before the piece's own square is written: reading all sixteen squares at once just
        // after writing one of them would wait for the write. Off the loop (-1) nobody is met, and nothing is safe.
        var others = next.OnSquare(square) & ~(1 << piece) & ~(square >> 31);
        next.Progress[piece] = (byte)to;
        // A piece that moves is on the board of a seat in play: its square is the one it lands on (-1 is OffLoop).
        next.Square[piece] = (byte)square;
        next.Movable = 0;
        log.Add(new MatchEvent(EventKind.Moved, seat, piece, from: from, value: to));
        // It comes to rest: a safe square protects it, and its own seat's pieces there and it protect each other.
        var own = others & MatchState.SeatPieces(seat);
        protect = protect & ~(1 << piece) | Bit(square >= 0 & Board.IsSafe(square & 63), piece) | own | Bit(own != 0, piece);
        next.Protected = (ushort)protect;
        if (Capture(ref next, piece, others & ~protect, log)) rollAgain = true;
        if (to == Board.PathLength)
        {
            log.Add(new MatchEvent(EventKind.Finished, seat, piece, value: to));
            if (next.AllHome(seat))
            {
                End(ref next, EndReason.Finish, log);
                return;
            }
            rollAgain = true;
        }
        if (rollAgain)
        {
            next.Phase = MatchPhase.AwaitRoll;
            log.Add(new MatchEvent(EventKind.ExtraRoll, seat, piece));
        }
        else
        {
            PassTurn(ref next, log);
        }
    }

    // The piece captures every unprotected opponent where it came to rest. True when it captured.
    private static bool Capture(ref MatchState state, int piece, int prey, EventLog log)
    {
        var seat = MatchState.SeatOf(piece);
        for (var rest = prey; rest != 0; rest &= rest - 1)
        {
            var p = BitOperations.TrailingZeroCount(rest);
            state.Bonus[piece] = state.Progress[p];
            state.SixesInRow = 0;
            log.Add(new MatchEvent(EventKind.Captured, seat, piece, p, value: state.Progress[p]));
            state.Protected = (ushort)Left(state, p, state.Protected);
            state.SetReturning(p, true);
            state.PlaceOnBoard(p);
            // A cash match takes the captured piece's own bonus away with it.
            if (state.Kind == MatchKind.Cash) state.Bonus[p] = 0;
        }
        return prey != 0;
    }

    // A piece leaves its loop square. Left alone there, a piece loses its protection unless the square is safe; so
    // do five or more left together, except those with a piece of their own seat beside them. Worked out for all the
    // pieces left at once, with no branch on how many there are: the protection once it has left.
    private static int Left(in MatchState state, int piece, int protect)
    {
        int square = state.Square[piece];
        var rest = state.OnSquare(square) & ~(1 << piece);
        var changes = square != MatchState.OffLoop & !Board.IsSafe(square & 63) & (uint)(BitOperations.PopCount((uint)rest) - 2) > 2;
        rest &= -Unsafe.BitCast<bool, byte>(changes);
        return protect & ~rest | rest & WithCompanion(rest);
    }

    // The pieces of a mask that have another piece of their own seat in it: each seat's four bits counted side by
    // side, and a count of two or more spread over its seat.
    private static int WithCompanion(int pieces)
    {
        var pairs = pieces - (pieces >> 1 & 0x5555);
        var counts = (pairs & 0x3333) + (pairs >> 2 & 0x3333);
        return ((counts >> 1 | counts >> 2) & 0x1111) * 0xF;
    }
}
