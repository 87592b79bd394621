using System.Numerics;
using System.Runtime.Intrinsics;

namespace Marrowdice.Rules;

/// <summary>
/// The Hard computer's pick: every legal move is weighed by an expectimax over the next two rolls (whoever makes them,
/// the seat itself on an extra roll), each seat choosing its best, and the positions then reached by what they are
/// worth to the seat: score (progress, captures, finished pieces), pieces still in the yard, and the danger each
/// exposed piece stands in from the pieces behind it, against the chances its own pieces have to capture.
/// </summary>
public static class HardChoice
{
    private const int Depth = 2;
    private const double Decisive = 100_000;

    // What a position is worth beyond the score, in points of score.
    private const double YardPenalty = 8;
    private const double DangerShare = 1.6;
    private const double ChanceShare = 0.5;
    private const double OnTurnShare = 0.5;

    // What the look-ahead's moves cause is never read: a log of counts only, one per thread, cleared once per choice.
    [ThreadStatic] private static EventLog? t_log;

    /// <summary>The piece (0 to 3) the seat on turn moves with its last roll: the one whose move is worth most to it.</summary>
    public static int Choose(in MatchState state)
    {
        var moves = new MoveSet(state.Movable);
        if (moves.Count <= 1) return moves.Count == 1 ? moves[0] : -1;
        var log = t_log ??= new EventLog(keepEvents: false);
        log.Clear();
        var me = state.SeatOnTurn;
        var best = -1;
        var bestValue = double.NegativeInfinity;
        for (var i = 0; i < moves.Count; i++)
        {
            var value = AfterMove(state, moves[i], me, Depth, log);
            if (value > bestValue)
            {
                bestValue = value;
                best = moves[i];
            }
        }
        return best;
    }

    private static double AfterMove(in MatchState state, int k, int me, int depth, EventLog log)
    {
        var next = state;
        Rules.MoveInPlace(ref next, k, log);
        Settle(ref next, log);
        return Worth(next, me, depth, log);
    }

    // Pieces walking back are home long before they could move again.
    private static void Settle(ref MatchState state, EventLog log)
    {
        for (var back = (int)state.Returning; back != 0; back &= back - 1)
            Rules.ReturnInPlace(ref state, BitOperations.TrailingZeroCount(back), log);
    }

    // A position before a roll: the mean over the six faces of the best the seat on turn makes of each.
    private static double Worth(in MatchState state, int me, int depth, EventLog log)
    {
        if (state.IsOver) return Final(state, me);
        if (depth == 0) return Evaluate(state, me);
        var total = 0.0;
        for (var roll = 1; roll <= 6; roll++)
        {
            var rolled = state;
            var moves = new MoveSet(Rules.RollInPlace(ref rolled, roll, log));
            if (moves.Count == 0)
            {
                Rules.PassTurn(ref rolled, log);
                total += Worth(rolled, me, depth - 1, log);
                continue;
            }
            var mine = rolled.SeatOnTurn == me;
            var best = mine ? double.NegativeInfinity : double.PositiveInfinity;
            for (var i = 0; i < moves.Count; i++)
            {
                var value = AfterMove(rolled, moves[i], me, depth - 1, log);
                best = mine ? Math.Max(best, value) : Math.Min(best, value);
            }
            total += best;
        }
        return total / 6;
    }

    private static double Final(in MatchState state, int me)
    {
        var place = Rules.PlaceOf(state, me);
        return (place == 0 ? Decisive : -Decisive * place) + Evaluate(state, me);
    }

    /// <summary>What a position is worth to a seat: its own worth less that of its strongest opponent.</summary>
    public static double Evaluate(in MatchState state, int me)
    {
        Span<double> worth = stackalloc double[4];
        SeatWorths(state, worth);
        var strongest = double.NegativeInfinity;
        for (var seat = 0; seat < 4; seat++)
            if (seat != me && state.InPlay(seat)) strongest = Math.Max(strongest, worth[seat]);
        return strongest == double.NegativeInfinity ? worth[me] : worth[me] - strongest;
    }

    // Each seat's score, less its pieces in the yard and the danger its exposed pieces stand in (a share of the rolls
    // with which some opponent behind lands on them, by their progress), plus what its pieces stand to gain from the
    // exposed opponents within a roll ahead of them. Only pieces on the loop meet: each one's distance to all sixteen
    // squares is taken at once, and only the pairs within reach are visited, in the order of the pieces.
    private static void SeatWorths(in MatchState state, Span<double> worth)
    {
        var onLoop = 0;
        var exposed = 0;
        for (var p = 0; p < MatchState.PieceCount; p++)
        {
            var seat = MatchState.SeatOf(p);
            if (!state.InPlay(seat)) continue;
            if (p % 4 == 0) worth[seat] = state.Score(seat);
            if (state.Progress[p] == 0) worth[seat] -= YardPenalty;
            if (state.SquareOf(p) < 0) continue;
            onLoop |= 1 << p;
            if (Exposed(state, p)) exposed |= 1 << p;
        }
        var squares = Vector128.Create((ReadOnlySpan<byte>)state.Square);
        Span<byte> ahead = stackalloc byte[MatchState.PieceCount];
        Span<int> hitRolls = stackalloc int[MatchState.PieceCount];
        var hit = 0;
        for (var hunters = onLoop; hunters != 0; hunters &= hunters - 1)
        {
            var hunter = BitOperations.TrailingZeroCount(hunters);
            var seat = MatchState.SeatOf(hunter);
            // A roll that would carry the hunter into its home column leaves the loop.
            var reach = Math.Min(6, Board.LastLoopProgress - state.Progress[hunter]);
            var prey = exposed & ~MatchState.SeatPieces(seat);
            if (prey == 0 || reach < 1) continue;
            var from = Vector128.Create(state.Square[hunter]);
            var distance = squares - from + (Vector128.LessThan(squares, from) & Vector128.Create((byte)Board.LoopLength));
            var inReach = (int)Vector128.LessThan(distance - Vector128<byte>.One, Vector128.Create((byte)reach)).ExtractMostSignificantBits();
            var hits = prey & inReach;
            if (hits == 0) continue;
            distance.CopyTo(ahead);
            for (; hits != 0; hits &= hits - 1)
            {
                var p = BitOperations.TrailingZeroCount(hits);
                hitRolls[p] |= 1 << ahead[p];
                hit |= 1 << p;
                worth[seat] += ChanceShare * state.Progress[p] / 6.0;
            }
        }
        for (; hit != 0; hit &= hit - 1)
        {
            var prey = BitOperations.TrailingZeroCount(hit);
            var seat = MatchState.SeatOf(prey);
            // The seat on turn moves before anyone can reach its pieces.
            var danger = DangerShare * (state.SeatOnTurn == seat ? OnTurnShare : 1);
            worth[seat] -= danger * BitOperations.PopCount((uint)hitRolls[prey]) / 6.0 * state.Progress[prey];
        }
    }

    // A piece on a plain loop square without a companion can be captured.
    private static bool Exposed(in MatchState state, int piece)
    {
        var square = state.SquareOf(piece);
        return square >= 0 && !Board.IsSafe(square) && !state.IsProtected(piece);
    }
}
