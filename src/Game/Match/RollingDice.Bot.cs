using Marrowdice.Game.Board;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Rules;

namespace Marrowdice.Game.Match;

public sealed partial class RollingDice
{
    /// <summary>
    /// A computer seat's turn: a short pause, the roll, then the first piece that foresees a capture, else a
    /// random movable piece after another pause (a Hard seat picks its own at the same moments); with nothing to
    /// move the turn passes after 0.3 s. Offline, the game speed shortens each pause.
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
            if (MatchFollower.Current is { } following)
            {
                yield return FollowedTurn(following, playerPiecesBot, colorPath);
                yield break;
            }
            if (Rng.Range(1, 101) == 37) yield break;
        }
        yield return new WaitForSeconds(Pace.Seconds(Rng.Range(0.5f, 1.0f)));
        if (cash) Hint?.SetActive(false);
        yield return Roll();
        Draw(Rng.Range(0, 6));
        var movablePlayerPieces = MovablePieces(playerPiecesBot, colorPath);
        if (cash && Rng.Range(1, 101) == 37) yield break;
        if (movablePlayerPieces.Count == 0)
        {
            yield return new WaitForSeconds(Pace.Seconds(PassSeconds));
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
        yield return new WaitForSeconds(Pace.Seconds(Rng.Range(0.1f, 0.5f)));
        // The draw is made at every level, so a Hard seat waits and draws as an Easy one does.
        var drawn = movablePlayerPieces[Rng.Range(0, movablePlayerPieces.Count)];
        ComputerSeats.Pick(colorPath, movablePlayerPieces, this, drawn).MakeMoveBot(colorPath);
    }

    // A computer seat of a followed match: its roll begins so that its face shows at the authority's time, with the
    // authority's number, and it moves the piece the authority moved when the authority moved it. A turn the
    // authority lets run out is left to run out.
    private IEnumerator FollowedTurn(MatchFollower following, PlayerPiece[] pieces, int seat)
    {
        var gm = GameManager.gm;
        bool Gone() => GameManager.gameEnd || gm.currentTurnIndex != seat;
        yield return new WaitUntil(() => following.MayRoll(seat) || following.IsHead(EventKind.Moved, seat) || following.TurnTakenAway(seat) || Gone());
        if (Gone() || following.TurnTakenAway(seat)) yield break;
        Hint?.SetActive(false);
        // A turn taken up after the scene fell out of step may already be past its roll.
        if (following.IsHead(EventKind.Rolled, seat))
        {
            var rolled = following.Take();
            yield return Roll();
            Draw(rolled.Value - 1);
        }
        else
        {
            Draw(following.LastRoll - 1);
        }
        var movable = MovablePieces(pieces, seat);
        if (movable.Count == 0)
        {
            yield return new WaitForSeconds(PassSeconds);
            SetDefaultImageDice();
            gm.changeTurn();
            yield break;
        }
        yield return new WaitUntil(() => following.MayMove(seat) || following.TurnTakenAway(seat) || Gone());
        if (Gone() || !following.IsHead(EventKind.Moved, seat)) yield break;
        var piece = pieces[following.Take().Piece % 4];
        if (!movable.Contains(piece)) Debug.LogWarning($"Seat {seat} moved piece {Array.IndexOf(pieces, piece)}, which the scene did not let move; it moves as the match says.");
        piece.moveNow = true;
        piece.MakeMoveBot(seat);
    }
}
