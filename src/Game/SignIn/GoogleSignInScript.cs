using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.SignIn;

/// <summary>
/// The account-provider sign-in of the sign-in screen: it configures the platform's account sign-in, runs it, and
/// hands the account's e-mail address and ID token to the backend's e-mail sign-in, which opens the online home.
/// The last five status texts are kept as a trace, written to the log and the latest shown under the button.
/// </summary>
public sealed class GoogleSignInScript : Behaviour
{
    private const int KeptStatusTexts = 5;

    /// <summary>The status text when the backend does not sign in the account the provider gave.</summary>
    public const string BackendRefused = "The game server did not sign you in. Please try again later.";

    // Silent sign-in runs at the first visit of a run only: after a log-out the screen must stay for the player.
    private static bool _silentTried;

    static GoogleSignInScript() => World.RegisterStaticReset(() => _silentTried = false);

    /// <summary>The client identifier given to the account provider.</summary>
    public string webClientId = "";

    /// <summary>The sign-in configuration, created when the screen starts.</summary>
    public AccountSignInConfiguration? configuration;

    /// <summary>The last five status texts, oldest first.</summary>
    public List<string> messages = new();

    /// <summary>Shows the latest status text, when set.</summary>
    public Text? statusText;

    private static IAccountSignIn Sdk => World.Current.Platform.Accounts;

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        if (PlayerPrefs.GetString("token").Length > 0)
        {
            SceneManager.LoadScene("Ludo_Home_Scene");
            return;
        }
        configuration = new AccountSignInConfiguration(webClientId) { RequestIdToken = true };
        // The first run signs in by device by itself; later runs try the kept account before waiting for the player.
        var firstVisit = !_silentTried;
        _silentTried = true;
        if (firstVisit && PlayerPrefs.GetInt("welcome") != 0 && Sdk.HasKeptSignIn) OnSignInSilently();
    }

    /// <summary>Interactive sign-in with the e-mail address requested.</summary>
    public void OnSignIn()
    {
        if (Sdk.Configuration is null)
        {
            Sdk.Configuration = configuration;
            if (configuration is not null) configuration.UseGameSignIn = false;
        }
        if (Sdk.Configuration is { } shared)
        {
            shared.RequestEmail = true;
            shared.RequestIdToken = true;
        }
        AddStatusText("Calling SignIn");
        Attach(Sdk.SignIn());
    }

    /// <summary>Sign-in without the player, from the account granted before.</summary>
    public void OnSignInSilently()
    {
        ShareConfiguration(games: false, idToken: true);
        AddStatusText("Calling SignIn Silently");
        Attach(Sdk.SignInSilently());
    }

    /// <summary>Sign-in through the games service.</summary>
    public void OnGamesSignIn()
    {
        ShareConfiguration(games: true, idToken: false);
        AddStatusText("Calling Games SignIn");
        Attach(Sdk.SignIn());
    }

    /// <summary>Signs the account provider out; the backend session stays.</summary>
    public void OnSignOut()
    {
        AddStatusText("Calling SignOut");
        Sdk.SignOut();
    }

    /// <summary>Disconnects the account from the app at the provider; the backend session stays.</summary>
    public void OnDisconnect()
    {
        AddStatusText("Calling Disconnect");
        Sdk.Disconnect();
    }

    /// <summary>Handles a finished sign-in: failures and cancellations are traced; an account signs in at the backend.</summary>
    public void OnAuthenticationFinished(Task<AccountUser> task)
    {
        if (task.IsFaulted)
        {
            var error = task.Exception!;
            AddStatusText(error.InnerExceptions.FirstOrDefault() is AccountSignInException signInError
                ? $"Got Error: {signInError.Status} {signInError.Message}"
                : "Got Unexpected Exception?!?" + error);
            return;
        }
        if (task.IsCanceled)
        {
            AddStatusText("Canceled");
            return;
        }
        var user = task.Result;
        AddStatusText("Welcome: " + user.DisplayName + "!");
        if (RestApiManager.Instance is { } backend) StartCoroutine(SignInAtBackend(backend, user));
        Debug.Log("email aayi:- " + user.Email);
    }

    /// <summary>Keeps a status text, the oldest going when five are kept; it is logged and shown.</summary>
    public void AddStatusText(string text)
    {
        if (messages.Count >= KeptStatusTexts) messages.RemoveAt(0);
        messages.Add(text);
        Debug.Log(text);
        if (statusText.IsAlive()) statusText.Value = text;
    }

    // The backend's e-mail sign-in opens the online home when it takes the account. When it does not, the player is
    // told so: the provider's welcome would otherwise stay under the button as if the sign-in had worked.
    private IEnumerator SignInAtBackend(RestApiManager backend, AccountUser user)
    {
        yield return backend.emailLoginApi(user.Email, user.IdToken);
        if (PlayerPrefs.GetString("token").Length == 0) AddStatusText(BackendRefused);
    }

    // Gives the platform this screen's configuration with the switches of one sign-in variant.
    private void ShareConfiguration(bool games, bool idToken)
    {
        Sdk.Configuration = configuration;
        if (configuration is null) return;
        configuration.UseGameSignIn = games;
        configuration.RequestIdToken = idToken;
    }

    // The platform completes its tasks on the main thread, so the handler runs there, in the frame that sees the result.
    private void Attach(Task<AccountUser> task) =>
        task.ContinueWith(done =>
        {
            if (!IsDestroyed) OnAuthenticationFinished(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
