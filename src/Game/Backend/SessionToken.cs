namespace Marrowdice.Game.Backend;

/// <summary>What a successful sign-in answer does: the token in "data" is stored and the online home opens.</summary>
public static class SessionToken
{
    /// <summary>Writes the sign-in's log line, stores the answer's token and loads the online home.</summary>
    /// <exception cref="FormatException">"data" holds no text; nothing is logged or stored.</exception>
    public static void SignedIn(BackendAnswer answer, string logLine)
    {
        var token = BackendAnswer.TextOf(answer.Data, "data") ?? throw new FormatException("\"data\" holds no token");
        Debug.Log(logLine);
        PlayerPrefs.SetString("token", token);
        SceneManager.LoadScene("Ludo_Home_Scene");
    }
}
