using Marrowdice.Game.Home;

namespace Marrowdice.Game.Rooms;

/// <summary>
/// The invitation link of a room, "marrowdice://room/" followed by its code. A link the game was opened with, or one
/// that reaches it while it runs, waits here until the online home can join that room.
/// </summary>
public static class RoomLink
{
    /// <summary>The link scheme of rooms, handled by the desktop entry beside the sign-in links'.</summary>
    public const string Scheme = "marrowdice";

    private const string Prefix = Scheme + "://room/";

    /// <summary>Six characters from letters and digits that cannot be read as one another.</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public const int CodeLength = 6;

    private static string _pending = "";
    private static string _launchTaken = "";

    static RoomLink() => World.RegisterStaticReset(() => (_pending, _launchTaken) = ("", ""));

    public static string Of(string code) => Prefix + code;

    /// <summary>A typed code in the service's form (capitals, spaces and dashes dropped), or none when it cannot be one.</summary>
    public static string? Normal(string text)
    {
        var code = new string(text.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == CodeLength && code.All(Alphabet.Contains) ? code : null;
    }

    /// <summary>The code of a room link (scheme and "room" in any letter case, a trailing slash allowed), or none when it is not one.</summary>
    public static string? CodeOf(string url)
    {
        if (!url.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = url[Prefix.Length..].TrimEnd('/');
        return rest.IndexOfAny(['/', '?', '#']) < 0 ? Normal(rest) : null;
    }

    /// <summary>True for any link of the room scheme, even one whose code is broken: it is never a sign-in link.</summary>
    public static bool IsRoomLink(string url) => url.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The code a link left to be joined, taken once; the launch link's the first time it is asked.</summary>
    public static string TakePending()
    {
        var launch = Application.AbsoluteURL;
        if (launch.Length > 0 && launch != _launchTaken && CodeOf(launch) is { } code)
        {
            _launchTaken = launch;
            _pending = code;
        }
        var taken = _pending;
        _pending = "";
        return taken;
    }

    /// <summary>
    /// A room link reaching the running game: an open online home joins at once; otherwise it waits, and a signed-in
    /// player on a screen other than a match is taken to the online home. A broken link is logged and dropped.
    /// </summary>
    public static void Arrived(string url)
    {
        if (CodeOf(url) is not { } code)
        {
            Debug.LogWarning($"Not a room link the game can use: {url}");
            return;
        }
        _pending = code;
        if (FriendsRoom.Live is { } friends) friends.JoinPending();
        else if (PlayerPrefs.GetString("token").Length > 0 && !InMatch) SceneManager.LoadScene(HomeUIManager.SceneName);
    }

    private static bool InMatch => Match.GameManager.gm.IsAlive() && !Match.GameManager.gameEnd;
}
