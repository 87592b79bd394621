using Marrowdice.Engine.Physics;
using Marrowdice.Engine.Platform;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Board;

public abstract partial class PlayerPiece
{
    public const float HomewardStepSeconds = 0.05f;

    /// <summary>Tracks the loop square under the piece and captures a lone, unprotected opponent it comes to rest on.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(PathPoint.Label) && other.GetComponent<PathPoint>() is { } square)
        {
            commonPointNum = square.pathNum;
            return;
        }
        var gm = GameManager.gm;
        if (other.GetComponent<PlayerPiece>() is not { } victim || other.Tag == GameObject.Tag || victim.cannotKill
            || !gm.IsAlive() || gm.currentTurnIndex != myTurnIndex || moveNow || !_comingToRest)
            return;
        killedOne = true;
        Sound.KillSoundPlay();
        if (rollingDice.IsAlive()) rollingDice.diceMaxRoll = 0;
        if (GameManager.onlineMultiPlay)
        {
            StartCoroutine(spawnBomb());
            gm.SpawnEmoji(1, myTurnIndex);
            var haptics = World.Current.Platform.Haptics;
            if (haptics.IsSupported) haptics.Play(HapticPreset.Failure);
            gm.ShowKillPlayerInfo(myTurnIndex, victim.myTurnIndex);
        }
        killedScore = victim.numberOfStepsAlreadyMoved;
        // The bonus counts from now: the seat's label would otherwise lag it until the seat's next step.
        gm.updateScore(myTurnIndex);
        MatchEvents.RaiseCapture(this, victim);
        // The way home is the victim's own, so it stops with the victim's routines when the match ends.
        victim.StartCoroutine(victim.killGoti());
    }

    /// <summary>Two pieces of one colour on one square protect each other.</summary>
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.Tag == GameObject.Tag) cannotKill = true;
    }

    /// <summary>The way home of a captured piece: back along its path, then to its home spot (or its start square in a cash match).</summary>
    public IEnumerator killGoti()
    {
        _walkingHome = true;
        SetContact(false);
        var homeward = Pace.Seconds(HomewardStepSeconds);
        yield return new WaitForSeconds(Pace.Seconds(0.2f));
        if (GameManager.onlineMultiPlay)
        {
            killedScore = 0;
            GameManager.gm.SpawnEmoji(0, myTurnIndex);
        }
        var path = PathFor(myTurnIndex);
        // Square by square, from the one it stands on back to its start square, 0.05 s each at normal speed: one tween
        // over them all.
        var squares = path.Take(Math.Min(numberOfStepsAlreadyMoved, path.Length)).Reverse().Select(p => p.Transform.Position).ToArray();
        if (squares.Length > 0)
        {
            _move = Transform.TweenPath(squares, homeward);
            yield return new WaitForSeconds(homeward * squares.Length);
        }
        if (GameManager.onlineMultiPlay)
        {
            numberOfStepsAlreadyMoved = 1;
            GameManager.gm.updateScore(myTurnIndex);
            commonPointNum = 0;
            inHome = false;
            SetContact(true);
        }
        else
        {
            _move = Transform.TweenLocalMove(initPosition, homeward).SetEase(Ease.Linear);
            numberOfStepsAlreadyMoved = 0;
            commonPointNum = -1;
            inHome = true;
        }
        cannotKill = true;
        _walkingHome = false;
    }

    /// <summary>The explosion at a capture (cash matches).</summary>
    public IEnumerator spawnBomb()
    {
        yield return new WaitForSeconds(0.2f);
        if (bombObject is null || GameObject.Find("Canvas") is not { } canvas) yield break;
        Destroy(bombObject.Instantiate(canvas.Transform, Transform.Position), 1.5f);
    }
}
