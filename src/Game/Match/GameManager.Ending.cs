using Marrowdice.Game.Board;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>
    /// The match is over: every routine that plays it (the turn countdown, the seats' rolls, the moves, the captured
    /// pieces' way home) stops where it stands, and the seat panels show the scores of this moment, the ones the
    /// results rank. The pieces of a set whose last piece has just come home are spared: that move is the routine
    /// running now, and it ends by itself once it has named its square.
    /// </summary>
    public void StopPlay(IReadOnlyCollection<PlayerPiece> finishing)
    {
        StopAllCoroutines();
        foreach (var dice in rollingDiceMultiPlay.Append(rollingDice))
            if (dice.IsAlive()) dice.StopRolling();
        foreach (var piece in AllPieces())
            if (!finishing.Contains(piece)) piece.StopAllCoroutines();
        foreach (var seat in SeatsInPlay(GameType)) updateScore(seat);
    }

    private IEnumerable<PlayerPiece> AllPieces() =>
        YellowPlayerPieces.Concat(GreenPlayerPiecesBots).Concat(BluePlayerPiecesBots).Concat(RedPlayerPiecesBots).Where(p => p.IsAlive());
}
