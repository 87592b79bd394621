using Marrowdice.Game.Home;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>
/// The online home opened from the command line needs a session: without a stored token the window opens on the
/// sign-in screen instead, which signs in by device against the configured backend once the window is up and then
/// opens the home (signed out, with a warning, when the sign-in gets no session).
/// </summary>
public static class LaunchSignIn
{
    static LaunchSignIn() => World.RegisterStaticReset(() => _pending = false);

    private static bool _pending;

    /// <summary>The scene the window opens on when the command line asks for a scene.</summary>
    public static string FirstScene(string scene)
    {
        if (scene != HomeUIManager.SceneName || PlayerPrefs.GetString("token").Length > 0) return scene;
        _pending = true;
        return "Login_Scene";
    }

    /// <summary>True once when the sign-in screen is to sign in by device for the home the command line asked for.</summary>
    public static bool Take()
    {
        var pending = _pending;
        _pending = false;
        return pending;
    }
}
