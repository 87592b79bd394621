using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.SignIn;

/// <summary>
/// The name-entry screen. Its start-up clears the settings of a player who never reached the online home, takes a
/// sign-in link (at launch or later), hands over to the companion app when it is installed, or else asks for the
/// offline player's name.
/// </summary>
public sealed class LoginManager : Behaviour
{
    private const string NoLink = "[none]";
    private const string CompanionApp = "com.quillfen.partner";

    // A name was entered here since the offline home was last shown: that home greets a new player, not a returning one.
    private static bool _newPlayer;

    static LoginManager() => World.RegisterStaticReset(() => (Open, _newPlayer) = (null, false));

    /// <summary>The name-entry screen once its start-up has come to the links, while it lasts; links reach it first.</summary>
    public static LoginManager? Open { get; private set; }

    /// <summary>The player's name.</summary>
    public InputField? inputField;

    /// <summary>Confirms the name; usable exactly while the name is not empty.</summary>
    public Button? loginButton;

    /// <summary>Template of the loading overlay; no operation of this screen uses it.</summary>
    public Prefab? processingLoadingPanel;

    /// <summary>The last sign-in link received, or "[none]".</summary>
    public string deeplinkURL = NoLink;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt("welcome") == 0) DeviceSettings.ForgetAccount();
        if (PlayerPrefs.GetString("token").Length > 0)
        {
            SceneManager.LoadScene("Login_Scene");
            return;
        }
        Open = this;
        // A room's link waits for the online home; it signs nobody in.
        var launchLink = SignInLink.WasTaken(Application.AbsoluteURL) || Rooms.RoomLink.IsRoomLink(Application.AbsoluteURL) ? "" : Application.AbsoluteURL;
        if (launchLink.Length > 0) onDeepLinkActivated(launchLink);
        else deeplinkURL = NoLink;
        if (deeplinkURL != NoLink) return;
        if (CheckIfPromotionAppInstalled())
        {
            Application.OpenURL(SignInLink.Empty);
            return;
        }
        if (PlayerPrefs.GetString("name").Length > 0)
        {
            SceneManager.LoadScene("home");
            return;
        }
        inputField?.ActivateInputField();
    }

    protected override void Update()
    {
        if (loginButton.IsAlive()) loginButton.Interactable = inputField.IsAlive() && inputField.Value.Length > 0;
    }

    /// <summary>Handles a sign-in link: a link with a valid token stores it and returns to the sign-in screen.</summary>
    public void onDeepLinkActivated(string url)
    {
        deeplinkURL = url;
        SignInLink.Use(url);
    }

    /// <summary>True when the companion app is installed.</summary>
    public bool CheckIfPromotionAppInstalled() => World.Current.Platform.Apps.IsInstalled(CompanionApp);

    /// <summary>Keeps a non-empty name and goes on to the offline home.</summary>
    public void EnterName()
    {
        if (!inputField.IsAlive() || inputField.Value.Length == 0) return;
        SoundManager.Instance.ClickSoundPlay();
        PlayerPrefs.SetString("name", inputField.Value);
        _newPlayer = true;
        SceneManager.LoadSceneAsync("home");
    }

    /// <summary>True once after a name has been entered: the first greeting of a new player.</summary>
    public static bool TakeNewPlayer()
    {
        var isNew = _newPlayer;
        _newPlayer = false;
        return isNew;
    }

    protected override void OnDestroy()
    {
        if (Open == this) Open = null;
    }
}
