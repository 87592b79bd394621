using Marrowdice.Game.Backend;

namespace Marrowdice.Game.SignIn;

/// <summary>
/// The sign-in link: "brindlepay://brindlelink?" followed by the session token. A link that reaches the running game
/// is used on whichever screen is open; the name-entry screen, while it runs, hears of it first.
/// </summary>
public static class SignInLink
{
    /// <summary>The link scheme the app handles.</summary>
    public const string Scheme = "brindlepay";

    /// <summary>A sign-in link with nothing after its "?".</summary>
    public const string Empty = "brindlepay://brindlelink?";

    // The latest link used: the launch address keeps naming it, and after an expired token it must not sign in again.
    private static string _taken = "";

    static SignInLink() => World.RegisterStaticReset(() => _taken = "");

    /// <summary>
    /// The token of a link: the text after the first "?" up to the next "?" or the end; empty when there is none.
    /// Scheme and host are not examined and the text is not decoded.
    /// </summary>
    public static string TokenOf(string url)
    {
        var pieces = url.Split('?');
        return pieces.Length > 1 ? pieces[1] : "";
    }

    /// <summary>True when the link was used already in this run.</summary>
    public static bool WasTaken(string url) => url.Length > 0 && url == _taken;

    /// <summary>
    /// Uses the link the game was opened with at once, on the first screen, when no session is stored; not when it
    /// carries no token (the name entry remembers such a link) or this run has used it.
    /// </summary>
    public static void TakeLaunchLink()
    {
        var url = Application.AbsoluteURL;
        if (!WasTaken(url) && TokenOf(url).Length > 0 && PlayerPrefs.GetString("token").Length == 0) Use(url);
    }

    /// <summary>Takes the links that reach the current world while it runs, on any screen; a room's link goes to the rooms.</summary>
    public static void Listen() => Application.DeepLinkActivated += Arrived;

    /// <summary>Uses a link: a token that keeps to the token rule is stored and the sign-in screen opens.</summary>
    public static void Use(string url)
    {
        _taken = url;
        var token = TokenOf(url);
        if (token.Length > 0 && SessionToken.TryStore(token, "a sign-in link", "deep link login")) SceneManager.LoadScene("Login_Scene");
    }

    private static void Arrived(string url)
    {
        if (Rooms.RoomLink.IsRoomLink(url))
        {
            Rooms.RoomLink.Arrived(url);
            return;
        }
        if (LoginManager.Open is { } screen) screen.onDeepLinkActivated(url);
        else Use(url);
    }
}
