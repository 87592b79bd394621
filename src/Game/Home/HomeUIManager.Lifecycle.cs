using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

/// <summary>
/// The online home: profile and wallet, the name and avatar editors, the lobby slot cards and the opponent search,
/// the withdrawal form and the two histories, sharing and links, the back key and log-out, under a loading bar.
/// Split by concern over partial files.
/// </summary>
public sealed partial class HomeUIManager : Behaviour, IProfileScreen
{
    public const string SceneName = "Ludo_Home_Scene";

    private static HomeUIManager? instance;

    static HomeUIManager() => World.RegisterStaticReset(() => instance = null);

    /// <summary>The registered controller; none (logged) when there is none or it left with its scene.</summary>
    public static HomeUIManager? Instance
    {
        get
        {
            if (Live is { } live) return live;
            Debug.LogError("HomeUIManager is not initialized: the online home is not open.");
            return null;
        }
    }

    /// <summary>The registered controller, or none, without a log line (for callers that run on any scene).</summary>
    public static HomeUIManager? Live => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        // A second controller neither replaces the first nor goes away.
        if (Live is null) instance = this;
        Application.TargetFrameRate = 60;
        isFocus = World.Current.HasFocus;
        WatchInterstitials(true);
        StartCoroutine(FillLoadingBar());
    }

    protected override void OnDestroy() => WatchInterstitials(false);

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        // Multi-touch has no meaning with one mouse pointer, so there is nothing to switch off here.
        if (RestApiManager.Instance is not { } api) return;
        StartCoroutine(api.getProfile());
        getUiInfo();
        StartCoroutine(OfferReturn());
    }

    protected override void Update()
    {
        WatchWalletPage();
        if (!Input.GetKeyDown(Key.Escape)) return;
        foreach (var element in backHideElements) element.SetActive(false);
        foreach (var element in backShowElements) element.SetActive(true);
    }

    protected override void OnApplicationFocus(bool focused) => isFocus = focused;

    /// <summary>Reads the home configuration into this screen, with the loading overlay.</summary>
    public void getUiInfo()
    {
        if (RestApiManager.Instance is not { } api) return;
        StartCoroutine(api.getUiInfo(slotsPrefabHome, slotsHolder, adverstisements, advertisementsLink, minMaxAmountWithdraw,
            playersOnlineHome, showProcessing: true));
    }

    /// <summary>Forgets the account's stored settings (the token among them) and returns to the sign-in screen without its automatic sign-in.</summary>
    public void LogOut()
    {
        DeviceSettings.ForgetAccount();
        PlayerPrefs.SetInt("welcome", 1);
        SceneManager.LoadScene("Login_Scene");
    }

    // The page the switcher last settled on; none before the first frame.
    private int? _settledPage;

    // The wallet goes stale while other pages are shown (a withdrawal paid or failed meanwhile): it is read again each
    // time its page is opened, by a button or by dragging.
    private void WatchWalletPage()
    {
        if (pageSwitcher is not { pos.Count: > 1 } pages || Input.GetMouseButton(0)) return;
        var page = (int)Math.Round(pages.scroll_pos * (pages.pos.Count - 1));
        if (page == _settledPage) return;
        var opened = _settledPage is not null && page == walletPage;
        _settledPage = page;
        if (opened && RestApiManager.Instance is { } api) StartCoroutine(api.getProfile(showProcessing: false));
    }

    private IEnumerator FillLoadingBar()
    {
        var elapsed = 0f;
        while (elapsed < fillDuration)
        {
            elapsed += Time.DeltaTime;
            if (fillImage.IsAlive()) fillImage.FillAmount = Math.Clamp(elapsed / fillDuration, 0, 1);
            yield return null;
        }
        if (!loadingPanel.IsAlive()) yield break;
        loadingPanel.SetActive(false);
        if (PlayerPrefs.GetInt("welcome") == 0) PlayerPrefs.SetInt("welcome", 1);
    }
}
