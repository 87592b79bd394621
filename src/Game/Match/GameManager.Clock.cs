using System.Globalization;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Real seconds in the background from which a cash match is lost.</summary>
    public const float BackgroundLossSeconds = 20;

    /// <summary>Cash matches: the match clock runs down on engine time from the first turn; at 0 the match is scored.</summary>
    protected override void Update()
    {
        if (!onlineMultiPlay || gameEnd || !isCountingDown) return;
        // A followed match's clock is the authority's; its end comes when the authority tells it.
        if (MatchFollower.Current is { } following)
        {
            gameTimer = following.ClockLeft;
            UpdateTimerText();
            return;
        }
        gameTimer -= Time.DeltaTime;
        if (gameTimer <= 0)
        {
            gameTimer = 0;
            EndByScore();
        }
        UpdateTimerText();
    }

    /// <summary>Writes the clock label: whole minutes and whole seconds, at least two digits each.</summary>
    public void UpdateTimerText()
    {
        if (!timerTxt.IsAlive()) return;
        timerTxt.Value = ClockText(gameTimer);
    }

    /// <summary>The clock's text for a number of seconds left: 300 gives 05:00, 59.9 gives 00:59.</summary>
    public static string ClockText(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)Math.Floor(seconds / 60), (int)Math.Floor(seconds % 60));

    /// <summary>
    /// Cash matches: time away is charged on return, in real time (engine time stands still meanwhile). Under 20 s
    /// it is taken off the clock with a warning; 20 s or more lose the match.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!onlineMultiPlay) return;
        if (pauseStatus)
        {
            isPaused = true;
            pauseStartTime = Time.RealtimeSinceStartup;
            return;
        }
        if (!isPaused) return;
        if (!gameEnd) ChargeTimeAway(Time.RealtimeSinceStartup - pauseStartTime);
        isPaused = false;
    }

    private void ChargeTimeAway(float away)
    {
        var ui = UIManager.uiManager;
        var following = MatchFollower.Current;
        if (away >= BackgroundLossSeconds)
        {
            gameTimer = 0;
            following?.Authority.Leave();
            if (ui.IsAlive()) ui.ComeBackTimeGameOver();
            isCountingDown = false;
        }
        else if (following is not null)
        {
            // The authority's clock ran on meanwhile: only the warning is the scene's.
            if (ui.IsAlive()) ui.StartCoroutine(ui.BackgroundGameWarning());
        }
        else
        {
            if (ui.IsAlive()) ui.StartCoroutine(ui.BackgroundGameWarning());
            gameTimer -= away;
            if (gameTimer < 0)
            {
                gameTimer = 0;
                EndByScore();
            }
        }
        UpdateTimerText();
    }

    /// <summary>The match is over and scored as it stands: the end-of-match routine, and the clock stops.</summary>
    public void EndByScore()
    {
        if (UIManager.uiManager.IsAlive()) UIManager.uiManager.StartGameOver([]);
        isCountingDown = false;
    }
}
