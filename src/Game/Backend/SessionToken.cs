namespace Marrowdice.Game.Backend;

/// <summary>
/// The session token: what a successful sign-in answer or a sign-in link carries. It goes into a request header, so
/// only a token of the bearer-token alphabet is taken; anything else is refused and nothing is stored.
/// </summary>
public static class SessionToken
{
    /// <summary>The longest token taken.</summary>
    public const int MaxLength = 4096;

    /// <summary>True for 1 to 4096 characters of letters, digits and "-._~+/", followed by nothing but "=".</summary>
    public static bool IsValid(string token)
    {
        if (token.Length is 0 or > MaxLength) return false;
        var end = token.Length;
        while (end > 0 && token[end - 1] == '=') end--;
        if (end == 0) return false;
        for (var i = 0; i < end; i++)
            if (!(char.IsAsciiLetterOrDigit(token[i]) || token[i] is '-' or '.' or '_' or '~' or '+' or '/')) return false;
        return true;
    }

    /// <summary>Why a token is refused, for the log; the token itself is never written there.</summary>
    public static string Refusal(string from) =>
        $"The session token of {from} is refused: it is not 1 to {MaxLength} letters, digits or -._~+/ with = only at the end.";

    /// <summary>Writes the sign-in's log line, stores the answer's token and loads the online home; a token that is not valid is refused.</summary>
    /// <exception cref="FormatException">"data" holds no text; nothing is logged or stored.</exception>
    public static void SignedIn(BackendAnswer answer, string logLine)
    {
        var token = BackendAnswer.TextOf(answer.Data, "data") ?? throw new FormatException("\"data\" holds no token");
        if (TryStore(token, "the sign-in answer", logLine)) SceneManager.LoadScene("Ludo_Home_Scene");
    }

    /// <summary>
    /// Writes the sign-in's log line and stores the token; false, with a warning that names where it came from, for
    /// a token that is not valid, and then nothing is logged or stored.
    /// </summary>
    public static bool TryStore(string token, string from, string logLine)
    {
        if (!IsValid(token))
        {
            Debug.LogWarning(Refusal(from));
            return false;
        }
        Debug.Log(logLine);
        PlayerPrefs.SetString("token", token);
        return true;
    }
}
