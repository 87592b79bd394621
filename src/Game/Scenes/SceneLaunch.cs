using System.Globalization;
using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.OnlineHome;
using Marrowdice.Rules;

namespace Marrowdice.Game.Scenes;

/// <summary>
/// Prepares the game's state for a scene opened from the command line (for example a match configuration),
/// from the options given with it ("--name value" pairs, names without dashes).
/// </summary>
public static class SceneLaunch
{
    /// <summary>The scene the window opens on for the one asked for: the sign-in screen first when the online home needs a session.</summary>
    public static string FirstScene(string scene) => LaunchSignIn.FirstScene(scene);

    /// <summary>Longest cash match the command line takes, in minutes.</summary>
    public const float MaxMinutes = 600;

    /// <summary>Applies the options for the scene; returns an error text for options it cannot use, or none.</summary>
    public static string? Prepare(string scene, IReadOnlyDictionary<string, string> options)
    {
        var rest = new Dictionary<string, string>(options);
        var error = scene switch
        {
            GameManager.GameSceneName or GameManager.LocalGameSceneName => PrepareMatch(scene, rest),
            GameManager.OnlineGameSceneName => PrepareCashMatch(rest),
            _ => null,
        };
        if (error is not null) return error;
        var unknown = rest.Keys.FirstOrDefault();
        return unknown is null ? null : $"Unknown option --{unknown} for scene '{scene}'.";
    }

    /// <summary>
    /// A cash match opened from the command line plays its local ticket on the rules core in the game: the scene
    /// follows the core's match. The simulator leaves it out and plays on the scene's own rules.
    /// </summary>
    public static void PlayLocalTicketOnCore(string scene)
    {
        if (scene != GameManager.OnlineGameSceneName) return;
        GameManager.Authority = () => new LocalTicket(CashSetup(), World.Current.Random);
    }

    /// <summary>The rules core's setup of the cash match the configuration describes.</summary>
    public static MatchSetup CashSetup() =>
        new(Marrowdice.Rules.MatchKind.Cash, GameManager.GameType, GameManager.GameTime, [.. GameManager.DistributedPrize]);

    // The match configuration as the offline home writes it: the seat count and the flags of the kind of match.
    private static string? PrepareMatch(string scene, Dictionary<string, string> options)
    {
        if (TakeSeats(options) is { } error) return error;
        GameManager.SetUp(scene == GameManager.GameSceneName ? MatchKind.Computer : MatchKind.Local);
        return null;
    }

    // A cash match as a lobby slot would configure it, played on a local ticket: no match id, so nothing is reported.
    private static string? PrepareCashMatch(Dictionary<string, string> options)
    {
        if (TakeSeats(options) is { } error) return error;
        if (options.Remove("minutes", out var minutes))
        {
            if (Number(minutes) is not { } length || length is not (> 0 and <= MaxMinutes))
                return $"--minutes must be a number above 0 and at most {MaxMinutes}, not '{minutes}'.";
            GameManager.GameTime = length;
        }
        if (options.Remove("fee", out var fee))
        {
            if (Amount(fee) is not { } entry) return $"--fee must be a number of at least 0, not '{fee}'.";
            GameManager.PoolValue = entry;
        }
        if (options.Remove("prizes", out var prizes))
        {
            var parts = prizes.Split(',');
            var values = parts.Select(Amount).ToArray();
            if (parts.Length > 4 || values.Any(v => v is null)) return $"--prizes must be one to four numbers of at least 0 separated by commas, not '{prizes}'.";
            GameManager.DistributedPrize = [.. values.Select(v => v!.Value), .. Enumerable.Repeat(0m, 4 - values.Length)];
        }
        GameManager.SetUp(MatchKind.Cash);
        GameManager.MatchId = "";
        return null;
    }

    private static string? TakeSeats(Dictionary<string, string> options)
    {
        if (!options.Remove("seats", out var seats)) return null;
        if (seats is not ("2" or "3" or "4")) return $"--seats must be 2, 3 or 4, not '{seats}'.";
        GameManager.GameType = int.Parse(seats, CultureInfo.InvariantCulture);
        return null;
    }

    // A finite number in the invariant culture, or none.
    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;

    // Rupees exactly as written, from 0 up.
    private static decimal? Amount(string text) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 ? value : null;
}
