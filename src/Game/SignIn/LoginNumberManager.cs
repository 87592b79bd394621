using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.OnlineHome;

namespace Marrowdice.Game.SignIn;

/// <summary>
/// The sign-in screen: with a stored token it goes on to the online home; on the first run ("welcome" 0) it signs
/// in by device identifier by itself; otherwise it waits for the player's buttons.
/// </summary>
public sealed class LoginNumberManager : Behaviour
{
    /// <summary>Template of the loading overlay shown while the device sign-in runs.</summary>
    public Prefab? processingLoadingPanel;

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        SignInLink.TakeLaunchLink();
        if (PlayerPrefs.GetString("token").Length > 0)
        {
            SceneManager.LoadScene("Ludo_Home_Scene");
            return;
        }
        if (LaunchSignIn.Take())
        {
            StartCoroutine(SignInForHome());
            return;
        }
        if (PlayerPrefs.GetInt("welcome") != 0) return;
        // A first run is no failure: the line tells a reader that the device sign-in starts.
        Debug.Log("welcome hua");
        StartCoroutine(getDeviceId());
    }

    // The command line asked for the online home: it opens after the device sign-in, with a session or without.
    private IEnumerator SignInForHome()
    {
        yield return getDeviceId();
        if (PlayerPrefs.GetString("token").Length > 0) yield break;
        Debug.LogWarning("The device sign-in got no session; the online home opens signed out.");
        SceneManager.LoadScene(HomeUIManager.SceneName);
    }

    /// <summary>Signs in by the device's identifier; on success the token is stored and the online home opens.</summary>
    public IEnumerator getDeviceId() =>
        BackendRequest.Post(StaticStrings.loginApi + "getdeviceId", [new("deviceId", World.Current.Platform.Device.DeviceId)],
            member: false, processingLoadingPanel, "Api Hit ", answer =>
            {
                if (answer.Is("user find successfully")) SessionToken.SignedIn(answer, "User find successfully");
                else Debug.Log("Else mai chla gya");
            }, maskedInLog: ["deviceId"]);

    /// <summary>Signs in by the device's identifier again, to the guest account this device had before a log-out.</summary>
    public void ContinueAsGuest() => StartCoroutine(getDeviceId());

    /// <summary>Opens the terms-and-conditions page in the browser.</summary>
    public void OpenTermsAndCondition() => Application.OpenURL(GameSettings.Get(GameSettings.TermsPage));

    /// <summary>Goes to the offline home, which sends a player without a name on to the name entry.</summary>
    public void PlayOffline() => SceneManager.LoadScene("home");
}
