using System.Globalization;

namespace Marrowdice.Engine.Web;

/// <summary>The web request time-out from a configured number of seconds: more than 0, at most 300.</summary>
public static class WebTimeout
{
    /// <summary>The longest time-out taken: a request that hangs longer keeps its routine waiting too long.</summary>
    public const double MaxSeconds = 300;

    /// <summary>The configured time-out; a value that is not a number of seconds gives the fallback, one too long the most, each with a warning.</summary>
    public static TimeSpan From(string? configured, double fallbackSeconds, string settingName)
    {
        if (!double.TryParse(configured, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || double.IsNaN(seconds) || seconds <= 0)
        {
            Debug.LogWarning($"{settingName} '{configured}' is not a positive number of seconds; {fallbackSeconds} is used.");
            return TimeSpan.FromSeconds(fallbackSeconds);
        }
        if (seconds > MaxSeconds)
        {
            Debug.LogWarning($"{settingName} '{configured}' is more than {MaxSeconds} seconds; {MaxSeconds} is used.");
            return TimeSpan.FromSeconds(MaxSeconds);
        }
        return TimeSpan.FromSeconds(seconds);
    }
}
