using Marrowdice.Game.Ads;
using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Game.SignIn;
using Marrowdice.Rules;

namespace Marrowdice.Game.Home;

/// <summary>
/// The offline home: the player's name and avatar, the seat count and the kind of match, the start of a local
/// or computer match behind an interstitial, the sound switch and the store link, under a loading bar. The seat
/// count, the kind of match and the computer's level last chosen are kept for the next visit.
/// </summary>
public sealed class HomeUiManager : Behaviour
{
    public const string SceneName = "home";
    private const string NameEntryScene = "LoginScene";
    private const string SeatsKey = DeviceSettings.Seats, ModeKey = DeviceSettings.Mode, LevelKey = DeviceSettings.Level;

    public Text? _PlayerName;
    public Image? _PlayerImage;

    /// <summary>The line above the name: a welcome back only for a player who has been here before.</summary>
    public Text? _Greeting;

    /// <summary>One selection marker per avatar choice, in the order of the pictures.</summary>
    public List<GameObject> _avatarSelectionImages = new();

    public List<Sprite> _AvatarSprites = new();

    /// <summary>The seat-count choice; its toggles are named "2P", "3P" and a third name for four seats.</summary>
    public ToggleGroup? _ToggleGroup;

    /// <summary>The panels shown for 2, 3 and 4 seats, in this order.</summary>
    public List<GameObject> _activeLayout = new();

    /// <summary>On while sound is muted.</summary>
    public Toggle? soundToggle;

    /// <summary>The sound switch's icon: a speaker, struck through while muted.</summary>
    public Image? soundIcon;

    /// <summary>The computer's level, "Easy" or "Hard": shown while the match is against the computer.</summary>
    public GameObject? _levelChoice;

    /// <summary>What a match passed from hand to hand is, shown where the level is while that kind is chosen.</summary>
    public GameObject? _localCaption;

    /// <summary>Asks whether to continue a match left by closing the window.</summary>
    public SavedMatchOffer? _savedMatchOffer;

    public Toggle? notificationToggle;
    public GameObject? _loadingPanel;
    public Image? _fillImage;
    public float _fillDuration = 5;

    /// <summary>The seat count the screen opens with: the one last chosen, or two.</summary>
    public static int RememberedSeats => Math.Clamp(PlayerPrefs.GetInt(SeatsKey, 2), 2, 4);

    /// <summary>Whether the screen opens on a match against the computer: as last chosen, or as now configured.</summary>
    public static bool RememberedBots => PlayerPrefs.HasKey(ModeKey) ? PlayerPrefs.GetInt(ModeKey) == 1 : GameManager.playingWithBots;

    /// <summary>The computer's level the screen opens with: the one last chosen, or Easy.</summary>
    public static ComputerLevel RememberedLevel => PlayerPrefs.GetInt(LevelKey) == (int)ComputerLevel.Hard ? ComputerLevel.Hard : ComputerLevel.Easy;

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start()
    {
        GameManager.GameType = 2;
        var playerName = PlayerPrefs.GetString("name");
        if (string.IsNullOrEmpty(playerName))
        {
            SceneManager.LoadScene(NameEntryScene);
            return;
        }
        GameManager.GameType = RememberedSeats;
        // Whatever match came before (a cash match among them), the screen sets up the kind it shows.
        GameManager.SetUp(RememberedBots ? MatchKind.Computer : MatchKind.Local);
        ShowLevelChoice(GameManager.playingWithBots);
        StartCoroutine(FillLoadingBar());
        if (_PlayerName is not null) _PlayerName.Value = playerName;
        if (_Greeting is not null) _Greeting.Value = LoginManager.TakeNewPlayer() ? "Welcome," : "Welcome back,";
        var avatar = StoredAvatar();
        ShowAvatar(avatar);
        if (avatar < _avatarSelectionImages.Count) _avatarSelectionImages[avatar].SetActive(true);
        // The switch shows the stored setting, so its first tap does what it shows.
        ShowSound(PlayerPrefs.GetInt("sound") != 0);
        _savedMatchOffer?.Check();
    }

    /// <summary>A tap anywhere on the screen.</summary>
    public void touchedAnywhere() => PlayClick();

    /// <summary>The sound switch: mutes when sound is on, and the other way round.</summary>
    public void turnSoundOnOff()
    {
        var mute = PlayerPrefs.GetInt("sound") == 0;
        PlayerPrefs.SetInt("sound", mute ? 1 : 0);
        // Without notice: the switch's own change is what called this.
        ShowSound(mute);
    }

    /// <summary>The notification switch has no effect.</summary>
    public void turnNotificationOnOff()
    {
    }

    /// <summary>An avatar choice: shows it, stores it and marks it alone.</summary>
    public void ChangeAvatar(int index)
    {
        PlayClick();
        if (index < 0 || index >= _AvatarSprites.Count)
        {
            Debug.LogWarning($"There is no avatar {index}.");
            return;
        }
        ShowAvatar(index);
        PlayerPrefs.SetInt("avatar", index);
        for (var j = 0; j < _AvatarSprites.Count && j < _avatarSelectionImages.Count; j++)
            _avatarSelectionImages[j].SetActive(j == index);
    }

    /// <summary>The seat-count choice changed: show its panel and note the seat count.</summary>
    public void getToggle()
    {
        if (_ToggleGroup?.ActiveToggles().FirstOrDefault() is not { } active) return;
        var layout = active.Name switch { "2P" => 0, "3P" => 1, _ => 2 };
        for (var i = 0; i < _activeLayout.Count; i++) _activeLayout[i].SetActive(i == layout);
        GameManager.GameType = layout + 2;
        PlayerPrefs.SetInt(SeatsKey, GameManager.GameType);
    }

    /// <summary>A match passed from hand to hand.</summary>
    public void LocalGame()
    {
        PlayClick();
        SetMode(bots: false);
    }

    /// <summary>A match against computer seats.</summary>
    public void ComputerGame()
    {
        PlayClick();
        SetMode(bots: true);
    }

    /// <summary>The computer's level for matches against it.</summary>
    public void ChangeLevel(ComputerLevel level)
    {
        PlayClick();
        PlayerPrefs.SetInt(LevelKey, (int)level);
    }

    /// <summary>Starts the chosen kind of match once the interstitial shows (at once when none is ready).</summary>
    public void StartGame()
    {
        var bots = GameManager.playingWithBots;
        ComputerSeats.SetAll(RememberedLevel);
        // A match that ended before sets the end flag; one started without touching the mode must not inherit it.
        GameManager.SetUp(bots ? MatchKind.Computer : MatchKind.Local);
        AdManager.Instance.showInterstitialAd(() =>
            SceneManager.LoadScene(bots ? GameManager.GameSceneName : GameManager.LocalGameSceneName));
    }

    /// <summary>Opens the store page.</summary>
    public void RateUs()
    {
        var address = GameSettings.Get(GameSettings.StorePage);
        if (address.Length == 0) Debug.LogWarning("No store page is set.");
        else Application.OpenURL(address);
    }

    private IEnumerator FillLoadingBar()
    {
        var elapsed = 0f;
        while (elapsed < _fillDuration)
        {
            elapsed += Time.DeltaTime;
            if (_fillImage is not null) _fillImage.FillAmount = Math.Clamp(elapsed / _fillDuration, 0, 1);
            yield return null;
        }
        if (_fillImage is not null) _fillImage.FillAmount = 1;
        _loadingPanel?.SetActive(false);
    }

    private void SetMode(bool bots)
    {
        GameManager.SetUp(bots ? MatchKind.Computer : MatchKind.Local);
        ShowLevelChoice(bots);
        PlayerPrefs.SetInt(ModeKey, bots ? 1 : 0);
    }

    private void ShowLevelChoice(bool bots)
    {
        _levelChoice?.SetActive(bots);
        _localCaption?.SetActive(!bots);
    }

    private void ShowSound(bool muted)
    {
        soundToggle?.SetIsOnWithoutNotify(muted);
        if (soundIcon is not null) soundIcon.Sprite = muted ? HomeIcons.SpeakerMuted : HomeIcons.Speaker;
    }

    private static void PlayClick() => SoundManager.Instance.ClickSoundPlay();

    /// <summary>The stored avatar number, or 0 (with a warning) when it is not one of the pictures.</summary>
    private int StoredAvatar()
    {
        var avatar = PlayerPrefs.GetInt("avatar");
        if (avatar >= 0 && avatar < _AvatarSprites.Count) return avatar;
        Debug.LogWarning($"The stored avatar {avatar} is not one of the {_AvatarSprites.Count} pictures; showing avatar 0.");
        return 0;
    }

    private void ShowAvatar(int index)
    {
        if (_PlayerImage is not null && index < _AvatarSprites.Count) _PlayerImage.Sprite = _AvatarSprites[index];
    }
}
