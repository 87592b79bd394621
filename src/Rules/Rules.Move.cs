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
        var next = state;
        MoveInPlace(ref next, k, log);
        return next;
    }

    internal static void MoveInPlace(ref MatchState next, int k, EventLog log)
    {
        Require(next, MatchPhase.AwaitMove);
        if (!new MoveSet(next.Movable).Contains(k)) throw new InvalidOperationException($"Piece {k} may not move.");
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
        log.Add(new MatchEvent(EventKind.Moved, seat, piece, From: from, Value: to));
        var square = Board.LoopSquare(seat, to);
        next.SetProtected(piece, square >= 0 && Board.IsSafe(square));
        if (square >= 0 && Arrive(ref next, piece, square, log)) rollAgain = true;
        if (to == Board.PathLength)
        {
            log.Add(new MatchEvent(EventKind.Finished, seat, piece, Value: to));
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
            log.Add(new MatchEvent(EventKind.TurnOpened, seat));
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
        var captured = false;
        for (var p = 0; p < MatchState.PieceCount; p++)
        {
            if (p == piece || state.Square[p] != square) continue;
            if (MatchState.SeatOf(p) == seat)
            {
                state.SetProtected(p, true);
                state.SetProtected(piece, true);
                continue;
            }
            if (state.IsProtected(p)) continue;
            captured = true;
            state.Bonus[piece] = state.Progress[p];
            state.SixesInRow = 0;
            log.Add(new MatchEvent(EventKind.Captured, seat, piece, p, Value: state.Progress[p]));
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
        Span<int> rest = stackalloc int[MatchState.PieceCount];
        var count = 0;
        for (var p = 0; p < MatchState.PieceCount; p++)
            if (p != piece && state.Square[p] == square) rest[count++] = p;
        if (count is >= 2 and <= 4) return;
        for (var i = 0; i < count; i++)
        {
            var companion = false;
            for (var j = 0; j < count; j++)
                if (j != i && MatchState.SeatOf(rest[j]) == MatchState.SeatOf(rest[i])) companion = true;
            state.SetProtected(rest[i], companion);
        }
    }
}
