using Marrowdice.Game.Backend;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Resume;

namespace Marrowdice.Game.MatchUi;

/// <summary>
/// The match scene's interface controller: the loading bar that starts the match, the results, the menu's
/// actions, the sound and vibration switches and the banner.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string HomeSceneName = "home";

    public static UIManager uiManager = null!;

    public GameObject? _loadingPanel;
    public Image? _fillImage;
    public float _fillDuration = 5;
    public PlayerPiece[] YellowPlayerPieces = [];
    public PlayerPiece[] GreenPlayerPiecesBots = [];
    public PlayerPiece[] BluePlayerPiecesBots = [];
    public PlayerPiece[] RedPlayerPiecesBots = [];
    public List<Dictionary<string, int>> playerData = new();
    public GameObject? GameOverPanel;
    public Transform? PlayerHolder;
    public Transform? contestantsPlayerHolder;
    public GameObject? twoPlayerPanel;
    public GameObject? fourPlayerPanel;
    public GameObject? myRank;
    public GameObject? SkipGameOverPanel;
    public GameObject? ComeBackOverPanel;
    public Text? dialogueMaker;
    public Text? prizePool;
    public Text? ping;
    public GameObject? WarningBackgroundPanel;

    /// <summary>The results' line that says whether a followed match's dice were checked, with its face counts.</summary>
    public Text? diceChecked;
    public GameObject[] soundOnOff = [];
    public GameObject[] vibrationOnOff = [];

    /// <summary>The colour-blind marks' switch: entry 0 shown while the marks show, entry 1 while they do not.</summary>
    public GameObject[] marksOnOff = [];

    public ColourMarks colourMarks = new();

    /// <summary>The "Leave the match?" question asked before quitting a match that is still on.</summary>
    public GameObject? leavePanel;

    static UIManager() => World.RegisterStaticReset(() => uiManager = null!);

    protected override void Awake()
    {
        uiManager = this;
        Application.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        // The switches show the stored settings in every kind of match, so their indicators never disagree with them.
        ShowIndicators(soundOnOff, PlayerPrefs.GetInt("sound") == 0);
        ShowIndicators(vibrationOnOff, PlayerPrefs.GetInt("vibration") == 0);
        ShowMarks(PlayerPrefs.GetInt(DeviceSettings.Marks) != 0);
        if (GameManager.onlineMultiPlay)
        {
            if (prizePool.IsAlive()) prizePool.Value = Money.Rupees(GameManager.PoolValue);
            StartCoroutine(GetLocalIPAddress());
        }
        else
        {
            showBanner();
        }
        StartCoroutine(FillImage());
    }

    /// <summary>The loading bar: fills over the fill duration, then the match starts and the panel goes.</summary>
    public IEnumerator FillImage()
    {
        const float from = 0, to = 1;
        var clock = World.Current.Clock;
        var elapsed = 0.0;
        while (elapsed < _fillDuration - 1e-9)
        {
            elapsed += clock.DeltaTime;
            if (_fillImage.IsAlive()) _fillImage.FillAmount = from + (to - from) * (float)Math.Clamp(elapsed / _fillDuration, 0, 1);
            // Every frame draws the bar; a clock that skips idle frames may go straight to the moment it is full.
            yield return new WaitForFrameUntil(clock.Time + _fillDuration - elapsed);
        }
        GameManager.gm.startGame();
        _loadingPanel?.SetActive(false);
    }

    /// <summary>Announcements of cash matches; offline matches show none.</summary>
    public IEnumerator DialogueMaker(string txt, float seconds)
    {
        if (!GameManager.onlineMultiPlay || !dialogueMaker.IsAlive()) yield break;
        dialogueMaker.Value = txt;
        dialogueMaker.GameObject.SetActive(true);
        yield return new WaitForSeconds(seconds);
        dialogueMaker.GameObject.SetActive(false);
    }

    /// <summary>The menu's quit: asks first while the match is on; once it is over there is nothing to lose.</summary>
    public void AskToLeave()
    {
        if (GameManager.gameEnd || !leavePanel.IsAlive()) QuitGame();
        else leavePanel.SetActive(true);
    }

    /// <summary>Leaves the match once the interstitial shows (at once when none is ready).</summary>
    public void QuitGame()
    {
        hideBanner();
        AdManager.Instance.showInterstitialAd(GameManager.onlineMultiPlay ? quitOnlineMultiPlay : quitOfflinePlay);
    }

    public void quitOfflinePlay()
    {
        SoundManager.Instance.ClickSoundPlay();
        // A match left from its menu ends there: it is not offered again.
        MatchKeeper.Leave();
        SceneManager.LoadScene(HomeSceneName);
    }

    /// <summary>Plays the same kind of match again, from a fresh start.</summary>
    public void RestartGame()
    {
        SoundManager.Instance.ClickSoundPlay();
        // A restart is a match start: a match that ended left the end flag set, which would keep every turn shut.
        GameManager.gameEnd = false;
        MatchKeeper.Leave();
        SceneManager.LoadScene(GameManager.playingWithBots ? GameManager.GameSceneName : GameManager.LocalGameSceneName);
    }

    public void soundTurnOnOff()
    {
        var on = PlayerPrefs.GetInt("sound") != 0;
        ShowIndicators(soundOnOff, on);
        PlayerPrefs.SetInt("sound", on ? 0 : 1);
    }

    public void vibrationTurnOnOff()
    {
        var on = PlayerPrefs.GetInt("vibration") != 0;
        ShowIndicators(vibrationOnOff, on);
        PlayerPrefs.SetInt("vibration", on ? 0 : 1);
        var haptics = World.Current.Platform.Haptics;
        if (on && haptics.IsSupported) haptics.Play(Engine.Platform.HapticPreset.HeavyImpact);
    }

    /// <summary>The colour-blind marks' switch; unlike sound, stored 1 means on, as the marks start hidden.</summary>
    public void marksTurnOnOff()
    {
        var on = PlayerPrefs.GetInt(DeviceSettings.Marks) == 0;
        ShowMarks(on);
        PlayerPrefs.SetInt(DeviceSettings.Marks, on ? 1 : 0);
    }

    private void ShowMarks(bool on)
    {
        ShowIndicators(marksOnOff, on);
        colourMarks.Show(on);
    }

    public void touchedAnywhere() => SoundManager.Instance.ClickSoundPlay();

    public void showBanner() => AdManager.Instance.ShowBannerAd();

    public void hideBanner() => AdManager.Instance.HideBannerAd();

    private static void ShowIndicators(GameObject[] indicators, bool on)
    {
        if (indicators.Length < 2) return;
        indicators[0].SetActive(on);
        indicators[1].SetActive(!on);
    }
}
