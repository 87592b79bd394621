using System.Numerics;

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
        Leave(ref next, piece);
        var to = from == 0 ? 1 : from + roll;
        next.Progress[piece] = (byte)to;
        next.PlaceOnBoard(piece);
        next.Movable = 0;
        log.Add(new MatchEvent(EventKind.Moved, seat, piece, from: from, value: to));
        var square = Board.LoopSquare(seat, to);
        next.SetProtected(piece, square >= 0 && Board.IsSafe(square));
        if (square >= 0 && Arrive(ref next, piece, square, log)) rollAgain = true;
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

    // The piece comes to rest on a loop square: its own seat's pieces there and it protect each other; it captures
    // every unprotected opponent there. True when it captured.
    private static bool Arrive(ref MatchState state, int piece, int square, EventLog log)
    {
        var seat = MatchState.SeatOf(piece);
        var others = state.OnSquare(square) & ~(1 << piece);
        var own = others & MatchState.SeatPieces(seat);
        if (own != 0) state.Protected |= (ushort)(own | 1 << piece);
        var captured = false;
        for (var rest = others & ~own & ~state.Protected; rest != 0; rest &= rest - 1)
        {
            var p = BitOperations.TrailingZeroCount(rest);
            captured = true;
            state.Bonus[piece] = state.Progress[p];
            state.SixesInRow = 0;
            log.Add(new MatchEvent(EventKind.Captured, seat, piece, p, value: state.Progress[p]));
            Leave(ref state, p);
            state.SetReturning(p, true);
            state.PlaceOnBoard(p);
            // A cash match takes the captured piece's own bonus away with it.
            if (state.Kind == MatchKind.Cash) state.Bonus[p] = 0;
        }
        return captured;
    }

    // A piece leaves its loop square. Left alone there, a piece loses its protection unless the square is safe; so
    // do five or more left together, except those with a piece of their own seat beside them.
    private static void Leave(ref MatchState state, int piece)
    {
        var square = state.SquareOf(piece);
        if (square < 0 || Board.IsSafe(square)) return;
        var rest = state.OnSquare(square) & ~(1 << piece);
        if (BitOperations.PopCount((uint)rest) is >= 2 and <= 4) return;
        for (var left = rest; left != 0; left &= left - 1)
        {
            var p = BitOperations.TrailingZeroCount(left);
            var companions = rest & MatchState.SeatPieces(MatchState.SeatOf(p)) & ~(1 << p);
            state.SetProtected(p, companions != 0);
        }
    }
}
