using Marrowdice.Game.Match;

namespace Marrowdice.Game.Board;

public abstract partial class PlayerPiece
{
    /// <summary>
    /// The move routine: leaves home with a six or steps square by square (0.2 s each at normal speed), comes to rest
    /// with its contact area on (where it registers and may capture), then rolls again or passes the turn.
    /// </summary>
    private IEnumerator Walk(PathPoint[] path, Action rollAgain)
    {
        var gm = GameManager.gm;
        IsWalking = true;
        MakeMoveStop();
        SetContact(false);
        numOfStepsToMove = gm.numOfStepsToMove;
        var step = Pace.Seconds(StepSeconds);
        if (path.Length < BoardLayout.PathLength)
        {
            Debug.LogError($"Piece '{Name}' has no path to walk.");
            yield break;
        }
        if (!GameManager.onlineMultiPlay && inHome)
        {
            _move = Transform.TweenMove(path[0].Transform.Position, step).SetEase(Ease.Linear);
            Sound.PawnSoundPlay();
            cannotKill = path[0].isSafeSpot;
            yield return new WaitForSeconds(step);
            _comingToRest = true;
            SetContact(true);
            numberOfStepsAlreadyMoved = 1;
            gm.updateScore(myTurnIndex);
            inHome = false;
        }
        else
        {
            var first = numberOfStepsAlreadyMoved;
            var end = first + numOfStepsToMove;
            var foreseen = false;
            for (var i = first; i < end; i++)
            {
                var lastTile = i + 1 == end;
                if (GameManager.onlineMultiPlay && pathsParent!.ForeseesCapture(this, numOfStepsToMove))
                {
                    killedOne = true;
                    Transform.Parent?.SetAsLastSibling();
                    foreseen = true;
                }
                var ghost = ghostSteps?.Instantiate(Transform.Parent?.Parent, Transform.Position);
                var square = path[i];
                // A piece coming home takes its place in the row of its seat's finished pieces, at their size.
                var (target, restScale) = square.isWinSpot ? (square.Finish(this), PathPoint.FinishedScale) : (square.Transform.Position, 1f);
                _move = Transform.TweenMove(target, step).SetEase(Ease.Linear);
                Transform.TweenScale(1.2f, step / 2);
                Transform.TweenScale(restScale, step / 2).SetDelay(step / 2);
                if (square.isWinSpot) beforeAnimationScale = new Vector3(restScale);
                tileAnimation(square, lastTile && foreseen && !square.isSafeSpot, lastTile);
                Sound.PawnSoundPlay();
                if (!square.isCommonPoint) GameObject.Layer = BoardLayers.HomeStretch;
                if (square.isSafeSpot)
                {
                    cannotKill = true;
                }
                else if (square.isWinSpot)
                {
                    inWin = true;
                    if (GameManager.onlineMultiPlay) gm.SpawnEmoji(2, myTurnIndex);
                    Sound.InHomeSoundPlay();
                    if (gm.checkWinner(SeatPieces().ToList()))
                    {
                        // The match is over: the piece's progress still names the square it stands on, for the ranking.
                        numberOfStepsAlreadyMoved = end;
                        gm.updateScore(myTurnIndex);
                        if (ghost is not null) Destroy(ghost);
                        yield break;
                    }
                }
                else
                {
                    cannotKill = false;
                }
                yield return new WaitForSeconds(step);
                if (ghost is not null) Destroy(ghost);
            }
            numberOfStepsAlreadyMoved = end;
            gm.updateScore(myTurnIndex);
            _comingToRest = true;
            SetContact(true);
        }
        yield return new WaitForSeconds(step);
        _comingToRest = false;
        IsWalking = false;
        if (numOfStepsToMove == 6 || killedOne || inWin)
        {
            rollAgain();
            yield break;
        }
        if (GameManager.onlineMultiPlay) rollingDice?.SetDefaultImageDice();
        gm.changeTurn();
    }

    /// <summary>True while a move of this piece is under way.</summary>
    internal bool IsWalking { get; private set; }

    /// <summary>Pulses a square the piece lands on (cash matches only).</summary>
    public void tileAnimation(PathPoint tile, bool kill, bool lastTile)
    {
        if (!GameManager.onlineMultiPlay || tile.Transform.ChildCount < 2) return;
        var scale = kill && lastTile ? 1.2f : 1.1f;
        // Two yoyo loops of 0.1 s swell the tile and bring it back, after a delay as long as the
        // piece's step.
        tile.Transform.GetChild(1).TweenScale(scale, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).SetDelay(0.2f);
    }

    /// <summary>
    /// Puts the piece at a progress with a capture bonus at once, without a walk: a followed match's piece where its
    /// authority has it. Progress 0 is the piece's home spot.
    /// </summary>
    public void PlaceAt(int progress, int bonus)
    {
        StopAllCoroutines();
        _move?.Kill();
        _walkingHome = false;
        _comingToRest = false;
        IsWalking = false;
        SetContact(false);
        var path = PathFor(myTurnIndex);
        if (progress <= 0 || progress > path.Length) progress = 0;
        // The squares it leaves let it go now: told at the next contact step, they would lay out again the pieces
        // they still hold, and carry back those placed meanwhile.
        foreach (var left in pathsParent?.commonPoints ?? [])
            if (left.multipleObjects.Contains(this) && (progress == 0 || left != path[progress - 1])) left.Release(this);
        if (progress == 0)
        {
            Transform.LocalPosition = initPosition;
            inHome = true;
            inWin = false;
        }
        else
        {
            var square = path[progress - 1];
            Transform.Position = square.isWinSpot ? square.Finish(this) : square.Transform.Position;
            inHome = false;
            inWin = square.isWinSpot;
            GameObject.Layer = square.isCommonPoint ? BoardLayers.Piece : BoardLayers.HomeStretch;
            cannotKill = square.isSafeSpot;
        }
        numberOfStepsAlreadyMoved = progress;
        killedScore = bonus;
        SetContact(progress > 0);
    }

    private void SetContact(bool on)
    {
        if (contactArea.IsAlive()) contactArea.Enabled = on;
    }
}
