using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.OnlineHome;

namespace Marrowdice.Game.Scenes;

/// <summary>
/// Prepares the game's state for a scene opened from the command line (for example a match configuration),
/// from the options given with it ("--name value" pairs, names without dashes).
/// </summary>
public static class SceneLaunch
{
    /// <summary>Applies the options for the scene; returns an error text for options it cannot use, or none.</summary>
    public static string? Prepare(string scene, IReadOnlyDictionary<string, string> options)
    {
        var rest = new Dictionary<string, string>(options);
        if (scene is GameManager.GameSceneName or GameManager.LocalGameSceneName)
        {
            var error = PrepareMatch(scene, rest);
            if (error is not null) return error;
        }
        if (scene == HomeUIManager.SceneName) LaunchSignIn.SignInIfNeeded();
        var unknown = rest.Keys.FirstOrDefault();
        return unknown is null ? null : $"Unknown option --{unknown} for scene '{scene}'.";
    }

    // The match configuration as the offline home writes it: the seat count and the flags of the kind of match.
    private static string? PrepareMatch(string scene, Dictionary<string, string> options)
    {
        if (options.Remove("seats", out var seats))
        {
            if (seats is not ("2" or "3" or "4")) return $"--seats must be 2, 3 or 4, not '{seats}'.";
            GameManager.GameType = int.Parse(seats);
        }
        GameManager.gameEnd = false;
        GameManager.playingWithBots = scene == GameManager.GameSceneName;
        GameManager.onlineMultiPlay = false;
        return null;
    }
}
