using Marrowdice.Game.Board;
using Marrowdice.Rules;

namespace Marrowdice.Game.Match;

/// <summary>
/// The level each seat plays at when the computer plays it in an offline match, by seat: the home sets every
/// seat to the level chosen there, the simulator sets one per seat. A Hard seat asks the rules core for its pick,
/// from the position the scene's pieces stand in; an Easy seat, and every seat of a cash match, keeps its own.
/// </summary>
public static class ComputerSeats
{
    public static ComputerLevel[] Levels = new ComputerLevel[4];

    static ComputerSeats() => World.RegisterStaticReset(() => Levels = new ComputerLevel[4]);

    /// <summary>Every seat at one level.</summary>
    public static void SetAll(ComputerLevel level) => Array.Fill(Levels, level);

    /// <summary>The piece the seat moves: Easy's pick, or at Hard the core's among the movable pieces.</summary>
    public static PlayerPiece Pick(int seat, IReadOnlyList<PlayerPiece> movable, RollingDice dice, PlayerPiece easy)
    {
        var gm = GameManager.gm;
        if (GameManager.onlineMultiPlay || seat is < 0 or > 3 || Levels[seat] != ComputerLevel.Hard || !gm.IsAlive()) return easy;
        var pieces = gm.PiecesOfSeat(seat);
        var state = Position(gm, seat, dice);
        foreach (var piece in movable)
        {
            var k = Array.IndexOf(pieces, piece);
            if (k < 0) return easy;
            state.Movable |= (byte)(1 << k);
        }
        var chosen = HardChoice.Choose(state);
        return chosen >= 0 ? pieces[chosen] : easy;
    }

    // The match as the core sees it, read from the pieces: progress, the pieces walking back, protection, the roll.
    private static MatchState Position(GameManager gm, int seat, RollingDice dice)
    {
        var state = MatchState.Initial(new MatchSetup(MatchKind.Computer, GameManager.GameType));
        foreach (var s in GameManager.SeatsInPlay(GameManager.GameType))
        {
            var pieces = gm.PiecesOfSeat(s);
            for (var k = 0; k < 4 && k < pieces.Length; k++)
            {
                var p = MatchState.PieceOf(s, k);
                var piece = pieces[k];
                state.Progress[p] = (byte)Math.Clamp(piece.numberOfStepsAlreadyMoved, 0, Rules.Board.PathLength);
                var square = piece.IsWalkingHome ? -1 : Rules.Board.LoopSquare(s, state.Progress[p]);
                state.Square[p] = square < 0 ? MatchState.OffLoop : (byte)square;
                if (piece.IsWalkingHome) state.Returning |= (ushort)(1 << p);
                if (piece.cannotKill) state.Protected |= (ushort)(1 << p);
                state.Bonus[p] = (byte)Math.Clamp(piece.killedScore, 0, Rules.Board.PathLength);
            }
        }
        state.SeatOnTurn = (byte)seat;
        state.LastRoll = (byte)dice.numberGot;
        state.SixesInRow = (byte)dice.diceMaxRoll;
        state.Phase = MatchPhase.AwaitMove;
        return state;
    }
}
