using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>
/// The online home opened from the command line needs a session: without a stored token the device signs in, against
/// the configured backend, once the home is up. The home's own start (which sends its member requests) waits for it,
/// while the window runs on.
/// </summary>
public static class LaunchSignIn
{
    /// <summary>
    /// When no token is stored, arranges the device sign-in for the online home about to open; a refusal or a
    /// failure is logged and the home then starts signed out.
    /// </summary>
    public static void SignInIfNeeded()
    {
        if (PlayerPrefs.GetString("token").Length > 0) return;
        var scenes = World.Current.Scenes;
        void OnLoaded(string scene)
        {
            scenes.SceneLoaded -= OnLoaded;
            if (scene != HomeUIManager.SceneName || HomeUIManager.Live is not { } home) return;
            // A behaviour that is not enabled has its start put off until it is; its routines run on meanwhile.
            home.Enabled = false;
            home.StartCoroutine(SignIn(home));
        }
        scenes.SceneLoaded += OnLoaded;
    }

    private static IEnumerator SignIn(HomeUIManager home)
    {
        yield return BackendRequest.Post(StaticStrings.loginApi + "getdeviceId", [new("deviceId", World.Current.Platform.Device.DeviceId)],
            member: false, loadingOverlay: null, bodyLogPrefix: null, answer =>
            {
                if (!answer.Is("user find successfully") || LenientJson.Text(answer.Data, "data") is not { Length: > 0 } token)
                    Debug.LogWarning($"The device sign-in was refused ({answer.Message}); the online home opens signed out.");
                else
                    SessionToken.TryStore(token, "the device sign-in", "User find successfully");
            });
        if (home.IsAlive()) home.Enabled = true;
    }
}
