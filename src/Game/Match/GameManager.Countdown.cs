using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Length of a turn countdown, seconds.</summary>
    public const float TurnSeconds = 10;

    /// <summary>The countdown's step; the ring's fill changes at each.</summary>
    public const float CountdownStep = 0.06f;

    /// <summary>Missed turns a seat may have before it is dropped.</summary>
    public const int AllowedMisses = 3;

    /// <summary>
    /// The turn countdown of a cash match, for the seat on turn: ten seconds in 0.06 s steps, the ring emptying. When
    /// it runs out while the match is on, the seat has missed its turn: it loses a marker, the miss is announced, a
    /// seat without markers is dropped, and the turn passes.
    /// </summary>
    public IEnumerator StartCountdown()
    {
        ShowRing(currentTurnIndex);
        countdownTime = TurnSeconds;
        var t = TurnSeconds;
        // Each step is due a whole number of steps after the start, so frames that overshoot a step do not add up.
        var due = Time.Elapsed;
        while (t > 0)
        {
            // A followed match's ring shows the authority's countdown once it has told it.
            if (MatchFollower.Current?.CountdownLeft(currentTurnIndex) is { } left) t = (float)left;
            SetRingFill(currentTurnIndex, Math.Clamp(t / countdownTime, 0, 1));
            due += CountdownStep;
            yield return new WaitForSeconds(Math.Max(0, due - Time.Elapsed));
            t -= CountdownStep;
        }
        // Once the match has ended (the player came back too late, say), a miss changes nothing; in a followed
        // match the miss is the authority's to tell.
        if (gameEnd || MatchFollower.Current is not null) yield break;
        yield return MissTurn(currentTurnIndex);
    }

    /// <summary>
    /// A seat missed its turn: its roll is taken away, it loses a marker and the miss is announced; a seat without
    /// markers is dropped; the turn passes.
    /// </summary>
    public IEnumerator MissTurn(int s)
    {
        PauseRing(s);
        MatchEvents.RaiseTurnMissed(s);
        if (s < rollingDiceMultiPlay.Length)
        {
            rollingDiceMultiPlay[s].TurnMiss();
            rollingDiceMultiPlay[s].SetDefaultImageDice();
        }
        var markers = MarkersOf(s);
        if (markers is null || markers.ChildCount == 0)
        {
            changeTurn();
            yield break;
        }
        if (s == 0)
        {
            Debug.Log("Current Turn Miss " + s);
            foreach (var piece in YellowPlayerPieces)
            {
                Debug.Log("Current Turn Miss off" + s);
                piece.MakeMoveStop();
            }
        }
        RemoveFirstMarker(markers);
        yield return new WaitForSeconds(0.1f);
        var m = markers.ChildCount;
        var n = m switch { 2 => 1, 1 => 2, _ => 3 };
        if (UIManager.uiManager.IsAlive())
            UIManager.uiManager.StartCoroutine(UIManager.uiManager.DialogueMaker(NameOfSeat(s) + " missed " + n + "/3 turns", 1));
        if (playingWithBots && m == 0) Drop(s);
        changeTurn();
    }

    /// <summary>Hides every ring, fills them again, and starts a fresh countdown for the seat on turn.</summary>
    public void ResetCountDown()
    {
        for (var i = 0; i < timerImage.Length; i++)
        {
            timerImage[i].GameObject.SetActive(false);
            timerImage[i].FillAmount = 1;
        }
        StopCoroutine(timerCountdown);
        timerCountdown = StartCoroutine(StartCountdown());
    }

    /// <summary>A piece starts moving: the countdown covers rolling and choosing, never the move itself.</summary>
    public void stopCountdown()
    {
        PauseRing(currentTurnIndex);
        StopCoroutine(timerCountdown);
    }

    /// <summary>The seat's missed-turn markers, whose count is what it has left.</summary>
    private Transform? MarkersOf(int seat) =>
        seat >= 0 && seat < allPlayers.Length ? allPlayers[seat].GetComponent<SeatPanel>()?.missMarkers : null;

    // The marker leaves its group at once (the count is what is left) and fades out where it stood.
    private static void RemoveFirstMarker(Transform markers)
    {
        var marker = markers.GetChild(0);
        marker.SetParent(markers.Parent);
        marker.TweenScale(0.2f, 0.35f).SetEase(Ease.InQuad);
        marker.GameObject.GetComponent<Image>()?.TweenColor(Color.Clear, 0.35f);
        Destroy(marker.GameObject, 0.35f);
    }

    private void Drop(int seat)
    {
        switch (seat)
        {
            case 0:
                p1Exited = true;
                if (UIManager.uiManager.IsAlive()) UIManager.uiManager.SkipGameOver();
                break;
            case 1: p2Exited = true; break;
            case 2: p3Exited = true; break;
            default: p4Exited = true; break;
        }
    }

    private Image? RingOf(int seat) => seat >= 0 && seat < timerImage.Length ? timerImage[seat] : null;

    private void ShowRing(int seat)
    {
        if (RingOf(seat) is not { } ring) return;
        ring.GameObject.SetActive(true);
        if (ring.GetComponent<Animator>() is { } pulse) pulse.Enabled = true;
    }

    private void SetRingFill(int seat, float fill)
    {
        if (RingOf(seat) is { } ring) ring.FillAmount = fill;
    }

    // The pulse stops and the ring stands still at its size.
    private void PauseRing(int seat)
    {
        if (RingOf(seat) is not { } ring) return;
        if (ring.GetComponent<Animator>() is { } pulse) pulse.Enabled = false;
        ring.Transform.LocalScale = Vector3.One;
    }
}
