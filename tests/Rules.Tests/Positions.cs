namespace Marrowdice.Rules.Tests;

/// <summary>A match state with pieces placed where a table says, seat on turn given, as a board position is written down.</summary>
internal static class Positions
{
    /// <summary>Progress by piece (seat·4 + k); pieces not named stay where the match starts them.</summary>
    public static MatchState At(MatchKind kind, int seats, int seatOnTurn, params (int Piece, int Progress)[] pieces)
    {
        var state = MatchState.Initial(new MatchSetup(kind, seats));
        foreach (var (piece, progress) in pieces)
        {
            state.Progress[piece] = (byte)progress;
            state.PlaceOnBoard(piece);
            state.SetProtected(piece, state.SquareOf(piece) is var q && q >= 0 && Board.IsSafe(q));
        }
        state.SeatOnTurn = (byte)seatOnTurn;
        return state;
    }

    public static MatchState Rolled(this MatchState state, int roll) => Marrowdice.Rules.Rules.Roll(state, roll, new EventLog());
}
