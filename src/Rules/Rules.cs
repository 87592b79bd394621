using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Marrowdice.Rules;

/// <summary>
/// The match's rules as pure operations on <see cref="MatchState"/>: each takes a state and returns the next, putting
/// the events it caused into a log. Time plays no part here; <see cref="Timeline"/> adds it.
/// </summary>
public static partial class Rules
{
    public const int FinishBonus = 50;

    /// <summary>Missed turns after which a seat is dropped.</summary>
    public const int AllowedMisses = 3;

    /// <summary>
    /// The match's start: the drawn index (0 to seats − 1) is where the turn cycle stands, and the first turn goes to
    /// the seat after it, so every seat is equally likely to begin.
    /// </summary>
    public static MatchState Start(MatchSetup setup, int drawnIndex, EventLog log)
    {
        var state = MatchState.Initial(setup);
        var n = drawnIndex + 1;
        state.SeatOnTurn = (byte)(setup.Seats switch
        {
            4 => n % 4,
            3 => n % 3,
            _ => n == 1 ? 2 : 0,
        });
        log.Add(new MatchEvent(EventKind.Started, state.SeatOnTurn));
        return state;
    }

    /// <summary>
    /// The movable rule: a six takes a piece out of home; otherwise the roll must not carry it past its finish. The
    /// third six in a row moves nothing, nor does a piece walking back after a capture.
    /// </summary>
    public static MoveSet LegalMoves(in MatchState state, int roll) =>
        new(MovableMask(state, state.SeatOnTurn, roll, state.SixesInRow + (roll == 6 ? 1 : 0)));

    /// <summary>The roll of the seat on turn: the pieces it may move, and whether it is the third six.</summary>
    public static MatchState Roll(in MatchState state, int roll, EventLog log)
    {
        Require(state, MatchPhase.AwaitRoll);
        var next = state;
        RollInPlace(ref next, roll, log);
        return next;
    }

    // The operations change a state in place inside the core, which copies nothing in its hot loop; the timeline
    // calls them only in their phase.
    // The pieces that may move are returned as well: read back from the state, they would wait for their own write.
    internal static byte RollInPlace(ref MatchState state, int roll, EventLog log)
    {
        var seat = state.SeatOnTurn;
        // Counted without a branch: which roll comes is what the processor cannot guess.
        var sixes = state.SixesInRow + Unsafe.BitCast<bool, byte>(roll == 6);
        var movable = MovableMask(state, seat, roll, sixes);
        state.LastRoll = (byte)roll;
        state.SixesInRow = (byte)sixes;
        state.Movable = movable;
        state.Phase = MatchPhase.AwaitMove;
        log.Add(new MatchEvent(EventKind.Rolled, seat, value: roll));
        if (sixes >= 3) log.Add(new MatchEvent(EventKind.Forfeited, seat, value: roll));
        return movable;
    }

    /// <summary>The seat on turn had nothing to move with its roll: the turn passes.</summary>
    public static MatchState Pass(in MatchState state, EventLog log)
    {
        Require(state, MatchPhase.AwaitMove);
        if (state.Movable != 0) throw new InvalidOperationException("A piece may move; the turn passes only when none may.");
        var next = state;
        PassTurn(ref next, log);
        return next;
    }

    /// <summary>
    /// The seat on turn let its countdown run out (cash matches): a missed turn; the third drops the seat, and a
    /// dropped person loses the match, which ends when no person is left in it. Otherwise the turn passes.
    /// </summary>
    public static MatchState Miss(in MatchState state, EventLog log)
    {
        if (state.IsOver) throw new InvalidOperationException("The match is over.");
        var next = state;
        var seat = next.SeatOnTurn;
        var misses = ++next.Misses[seat];
        log.Add(new MatchEvent(EventKind.Missed, seat, value: misses));
        if (misses >= AllowedMisses)
        {
            next.Dropped |= (byte)(1 << seat);
            log.Add(new MatchEvent(EventKind.Dropped, seat));
            if ((next.Persons >> seat & 1) != 0 && (next.Persons & ~next.Dropped) == 0)
            {
                End(ref next, EndReason.Drop, log);
                return next;
            }
        }
        PassTurn(ref next, log);
        return next;
    }

    /// <summary>The match clock ran out: the match is scored as it stands.</summary>
    public static MatchState EndByClock(in MatchState state, EventLog log)
    {
        var next = state;
        if (!next.IsOver) End(ref next, EndReason.Clock, log);
        return next;
    }

    /// <summary>A captured piece ends its walk back: at home again, or on its start square in a cash match, protected there.</summary>
    public static MatchState Return(in MatchState state, int piece, EventLog log)
    {
        if (!state.IsReturning(piece)) return state;
        var next = state;
        ReturnInPlace(ref next, piece, log);
        return next;
    }

    internal static void ReturnInPlace(ref MatchState state, int piece, EventLog log)
    {
        state.SetReturning(piece, false);
        state.Progress[piece] = (byte)(state.Kind == MatchKind.Cash ? 1 : 0);
        state.PlaceOnBoard(piece);
        state.SetProtected(piece, true);
        log.Add(new MatchEvent(EventKind.Returned, MatchState.SeatOf(piece), piece, value: state.Progress[piece]));
    }

    /// <summary>The pieces that may move, by the movable rule, for a seat, a roll and the sixes in a row it makes.</summary>
    public static byte MovableMask(in MatchState state, int seat, int roll, int sixesInRow)
    {
        if (sixesInRow >= 3) return 0;
        // The seat's four progresses side by side, one byte each (at most 57): adding to every byte at once tells
        // which are off home (past 0) and which the roll would carry past the finish (past 57 − roll), with no
        // branch on the dice, which the processor cannot guess.
        var progress = BinaryPrimitives.ReadUInt32LittleEndian(((ReadOnlySpan<byte>)state.Progress)[(seat * 4)..]);
        var away = (progress + 0x7F7F7F7Fu) & 0x80808080u;
        var tooFar = (progress + (uint)(70 + roll) * 0x01010101u) & 0x80808080u;
        var six = 0u - Unsafe.BitCast<bool, byte>(roll == 6);
        var movable = (away & ~tooFar) | (~away & 0x80808080u & six);
        // The top bit of each byte gathered into bits 0 to 3.
        var mask = (int)(((movable >> 7) * 0x01020408u) >> 24);
        return (byte)(mask & ~(state.Returning >> (seat * 4)) & 0xF);
    }

    /// <summary>
    /// The look-ahead: whether the loop square the roll's number of steps ahead of a piece holds a lone, unprotected
    /// opponent on a square that is not safe. It counts along the loop only, so a piece about to turn into its home
    /// column still looks ahead.
    /// </summary>
    public static bool ForeseesCapture(in MatchState state, int piece, int roll) =>
        Foresees(Vector128.Create((ReadOnlySpan<byte>)state.Square), state.Square[piece], roll, Prey(state, MatchState.SeatOf(piece)));

    /// <summary>
    /// The computer seat's own pick: the first movable piece whose look-ahead foresees a capture, or -1, in which case
    /// the computer draws among the movable pieces uniformly.
    /// </summary>
    public static int CapturingChoice(in MatchState state)
    {
        var foreseeing = state.Movable & ForeseeingPieces(state, state.SeatOnTurn, state.LastRoll);
        return foreseeing == 0 ? -1 : BitOperations.TrailingZeroCount(foreseeing);
    }

    // The look-ahead of all four of a seat's pieces at once (bit k: its piece k), with no branch: which pieces may
    // move, and which look ahead of the others, is what the processor cannot guess.
    private static int ForeseeingPieces(in MatchState state, int seat, int roll)
    {
        var squares = Vector128.Create((ReadOnlySpan<byte>)state.Square);
        var prey = Prey(state, seat);
        var first = seat * 4;
        return Bit(Foresees(squares, state.Square[first], roll, prey), 0)
            | Bit(Foresees(squares, state.Square[first + 1], roll, prey), 1)
            | Bit(Foresees(squares, state.Square[first + 2], roll, prey), 2)
            | Bit(Foresees(squares, state.Square[first + 3], roll, prey), 3);
    }

    // The pieces a seat's piece may capture: the other seats' unprotected ones.
    private static int Prey(in MatchState state, int seat) => ~state.Protected & ~MatchState.SeatPieces(seat) & 0xFFFF;

    // A piece off the loop (OffLoop, 255) looks at a square past the loop's end, where nobody stands.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Foresees(Vector128<byte> squares, int from, int roll, int prey)
    {
        var target = from + roll;
        if (target >= Board.LoopLength) target -= Board.LoopLength;
        var there = (int)Vector128.Equals(squares, Vector128.Create((byte)target)).ExtractMostSignificantBits();
        // Exactly one piece there, and one the seat may capture, on a square that is not safe.
        return ((there & (there - 1)) == 0) & ((there & prey) != 0) & !Board.IsSafe(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bit(bool on, int k) => Unsafe.BitCast<bool, byte>(on) << k;

    private static void Require(in MatchState state, MatchPhase phase)
    {
        if (state.Phase != phase) throw new InvalidOperationException($"The match waits for {state.Phase}, not {phase}.");
    }

    private static void End(ref MatchState state, EndReason reason, EventLog log)
    {
        state.Phase = MatchPhase.Over;
        state.Ended = reason;
        state.Movable = 0;
        log.Add(new MatchEvent(EventKind.Ended, state.SeatOnTurn, value: (int)reason));
    }

    // The next seat in play, in seat order; a cash match skips dropped seats.
    internal static void PassTurn(ref MatchState state, EventLog log)
    {
        int from = state.SeatOnTurn;
        // The seats that may take the turn, twice over, so that the first one after the seat on turn is the lowest
        // bit above it; with none, the turn stays where it is.
        var seats = state.SeatMask & ~(state.Kind == MatchKind.Cash ? state.Dropped : 0) & 0xF;
        var after = (seats | seats << 4) >> (from + 1) | 1 << 3;
        var seat = (from + 1 + BitOperations.TrailingZeroCount(after)) & 3;
        state.SeatOnTurn = (byte)seat;
        state.SixesInRow = 0;
        state.Movable = 0;
        state.Phase = MatchPhase.AwaitRoll;
        log.Add(new MatchEvent(EventKind.TurnPassed, from, value: seat));
    }
}
