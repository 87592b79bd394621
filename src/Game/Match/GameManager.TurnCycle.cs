using Marrowdice.Game.LiveMatch;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>The animation a cash match's dice panel (and its face) plays forwards when its seat comes on turn.</summary>
    public const string ShowClip = "show";

    /// <summary>Hands the turn to the next seat in play and marks it on screen.</summary>
    public void changeTurn()
    {
        while (true)
        {
            if (onlineMultiPlay)
            {
                foreach (var dice in rollingDiceMultiPlay)
                {
                    dice.diceMaxRoll = 0;
                    dice.SetOriginalSprite();
                }
            }
            else if (rollingDice.IsAlive())
            {
                rollingDice.diceMaxRoll = 0;
            }
            currentTurnIndex++;
            var n = currentTurnIndex;
            if (onlineMultiPlay ? gameEnd || !playingWithBots : playingWithBots && gameEnd) break;
            if (!onlineMultiPlay && !playingWithBots) Sound.TurnSoundPlay();
            if (NextSeat(GameType, n) is { } seat)
            {
                if (onlineMultiPlay && IsDropped(seat)) continue;
                currentTurnIndex = seat;
                OpenSeat(seat);
            }
            if (onlineMultiPlay) ShowDiceOfSeatOnTurn();
            break;
        }
        MarkTurn();
    }

    /// <summary>Shows or hides the pointing hand over the player's dice (offline matches).</summary>
    public void handyAnimationTurnOnOff(bool check)
    {
        if (onlineMultiPlay || !handyAnimation.IsAlive()) return;
        handyAnimation.SetActive(check);
    }

    /// <summary>The seat chosen by the seat count and the advanced index; none past the last seat.</summary>
    public static int? NextSeat(int gameType, int n) => gameType switch
    {
        4 => n is >= 1 and <= 3 ? n : n == 4 ? 0 : null,
        3 => n is 1 or 2 ? n : n == 3 ? 0 : null,
        _ => n == 1 ? 2 : 0,
    };

    private bool IsDropped(int seat) => seat == EmptySeat || seat switch { 0 => p1Exited, 1 => p2Exited, 2 => p3Exited, _ => p4Exited };

    /// <summary>True when the seat was dropped for missed turns.</summary>
    public bool IsDroppedSeat(int seat) => IsDropped(seat);

    /// <summary>Opens a seat's roll afresh, the turn cycle set to it: a followed match takes up its authority's turn.</summary>
    public void OpenSeatAgain(int seat)
    {
        foreach (var dice in rollingDiceMultiPlay.Append(rollingDice))
            if (dice.IsAlive()) dice.diceMaxRoll = 0;
        currentTurnIndex = seat;
        if (onlineMultiPlay && seat == 0) timerCountdown = StartCoroutine(StartCountdown());
        OpenSeat(seat);
        if (onlineMultiPlay) ShowDiceOfSeatOnTurn();
        MarkTurn();
    }

    private void OpenSeat(int seat)
    {
        MatchEvents.RaiseTurn(seat);
        MatchFollower.Current?.SceneOpened(seat);
        if (!rollingDice.IsAlive()) return;
        if (!playingWithBots)
        {
            if (seat < playerBgSprites.Length && rollingDice.GetComponent<Image>() is { } background) background.Sprite = playerBgSprites[seat];
            rollingDice.Transform.LocalPosition = DiceCorners[seat];
            rollingDice.canTurnAgain();
            return;
        }
        if (seat != 0)
        {
            var dice = rollingDice;
            if (onlineMultiPlay)
            {
                ResetCountDown();
                if (seat < rollingDiceMultiPlay.Length) dice = rollingDiceMultiPlay[seat];
            }
            StartCoroutine(dice.rollDiceForBot(PiecesOfSeat(seat), seat));
            return;
        }
        Sound.TurnSoundPlay();
        rollingDice.canTurnAgain();
        handyAnimationTurnOnOff(true);
    }

    // Cash matches: the dice of the seat on turn comes forward, the other computer seats' dice step back; the
    // player's own dice always stays as it is.
    private void ShowDiceOfSeatOnTurn()
    {
        for (var i = 1; i < rollingDiceMultiPlay.Length; i++)
        {
            var dice = rollingDiceMultiPlay[i];
            var forwards = i == currentTurnIndex;
            PlayShow(dice.GetComponent<Animator>(), forwards);
            PlayShow(dice.numberedSpriteHolder?.GetComponent<Animator>(), forwards);
        }
    }

    private static void PlayShow(Animator? animator, bool forwards)
    {
        if (!animator.IsAlive()) return;
        if (forwards) animator.PlayForward(ShowClip);
        else animator.PlayBackwards(ShowClip);
    }

    private void MarkTurn()
    {
        if (onlineMultiPlay)
        {
            var haptics = World.Current.Platform.Haptics;
            if (currentTurnIndex == 0 && haptics.IsSupported) haptics.Play(Engine.Platform.HapticPreset.HeavyImpact);
            return;
        }
        for (var i = 0; i < allPlayers.Length; i++)
        {
            var on = i == currentTurnIndex;
            if (allPlayers[i].GetComponent<Image>() is { } highlight) highlight.Enabled = on;
            if (allPlayers[i].GetComponent<Animator>() is { } animation) animation.Enabled = on;
        }
    }
}
