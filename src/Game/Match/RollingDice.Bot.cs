using Marrowdice.Game.Board;

namespace Marrowdice.Game.Match;

public sealed partial class RollingDice
{
    /// <summary>
    /// A computer seat's turn: a short pause, the roll, then the first piece that foresees a capture, else a
    /// random movable piece after another pause (a Hard seat picks its own at the same moments); with nothing to
    /// move the turn passes after 0.3 s.
    /// </summary>
    public IEnumerator rollDiceForBot(PlayerPiece[] playerPiecesBot, int colorPath)
    {
        var gm = GameManager.gm;
        var cash = GameManager.onlineMultiPlay;
        if (cash)
        {
            Hint?.SetActive(true);
            SetBackground(OriginalSprite);
            Face?.SetActive(true);
            SetTappable(true);
            if (Rng.Range(1, 101) == 37) yield break;
        }
        yield return new WaitForSeconds(Rng.Range(0.5f, 1.0f));
        if (cash) Hint?.SetActive(false);
        yield return Roll();
        Draw();
        var movablePlayerPieces = MovablePieces(playerPiecesBot, colorPath);
        if (cash && Rng.Range(1, 101) == 37) yield break;
        if (movablePlayerPieces.Count == 0)
        {
            yield return new WaitForSeconds(PassSeconds);
            if (cash) SetDefaultImageDice();
            gm.changeTurn();
            yield break;
        }
        var capturing = movablePlayerPieces.FirstOrDefault(p => p.commonPointNum >= 0 && pathObjectsParent?.ForeseesCapture(p, numberGot) == true);
        if (capturing is not null)
        {
            ComputerSeats.Pick(colorPath, movablePlayerPieces, this, capturing).MakeMoveBot(colorPath);
            yield break;
        }
        yield return new WaitForSeconds(Rng.Range(0.1f, 0.5f));
        // The draw is made at every level, so a Hard seat waits and draws as an Easy one does.
        var drawn = movablePlayerPieces[Rng.Range(0, movablePlayerPieces.Count)];
        ComputerSeats.Pick(colorPath, movablePlayerPieces, this, drawn).MakeMoveBot(colorPath);
    }
}
