namespace Marrowdice.Game.SignIn;

/// <summary>The sign-in link: "brindlepay://brindlelink?" followed by the session token.</summary>
public static class SignInLink
{
    /// <summary>The link scheme the app handles.</summary>
    public const string Scheme = "brindlepay";

    /// <summary>A sign-in link with nothing after its "?".</summary>
    public const string Empty = "brindlepay://brindlelink?";

    /// <summary>
    /// The token of a link: the text after the first "?" up to the next "?" or the end; empty when there is none.
    /// Scheme and host are not examined and the text is not decoded.
    /// </summary>
    public static string TokenOf(string url)
    {
        var pieces = url.Split('?');
        return pieces.Length > 1 ? pieces[1] : "";
    }
}
