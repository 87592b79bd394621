using System.Globalization;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    // When a countdown last reloaded the home configuration; none yet.
    private double? _countdownReloadedAt;

    /// <summary>
    /// Counts a waiting slot down once a second into its label; when it has run out, every routine of the backend
    /// client stops (the other countdowns too) and the home configuration is read again, quietly. Countdowns reload
    /// at most once per refresh period, however many run out: slots whose wait the service keeps at 0 would
    /// otherwise ask again as soon as each answer arrived.
    /// </summary>
    public IEnumerator StartCountdown(float countdownTimeInSeconds, Text? timerText)
    {
        while (countdownTimeInSeconds > 0)
        {
            countdownTimeInSeconds -= 1;
            UpdateTimerText(countdownTimeInSeconds, timerText);
            yield return new WaitForSeconds(1);
        }
        Debug.Log("Countdown complete!");
        var now = Time.RealtimeSinceStartup;
        if (_countdownReloadedAt is { } last && now - last < UiInfoRefreshSeconds) yield break;
        _countdownReloadedAt = now;
        ReloadUiInfo();
    }

    /// <summary>Writes a remaining time as minutes and seconds, each at least two digits, followed by " minutes".</summary>
    public void UpdateTimerText(float countdownTimeInSeconds, Text? timerText)
    {
        if (!timerText.IsAlive()) return;
        // A fraction of a second left is shown as none left rather than as minus one.
        var t = Math.Max(0, countdownTimeInSeconds);
        var minutes = (int)Math.Floor(t / 60);
        var seconds = (int)Math.Floor(t % 60);
        timerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds) + " minutes";
    }
}
