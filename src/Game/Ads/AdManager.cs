namespace Marrowdice.Game.Ads;

/// <summary>
/// The advertising controller. Until an ad network is wired in, no advertisement is ever ready, so every
/// interstitial continuation runs at once, in the same call.
/// </summary>
public sealed class AdManager : Behaviour
{
    private static AdManager? _instance;

    static AdManager() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>The registered controller, created on first use.</summary>
    public static AdManager Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = EngineObject.FindObjectOfType<AdManager>() ?? new GameObject("AdManager").AddComponent<AdManager>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this) { Destroy(GameObject); return; }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Shows an interstitial when one is ready and runs the continuation; with none ready it runs at once.</summary>
    public void showInterstitialAd(Action? callBack) => callBack?.Invoke();

    /// <summary>Shows the banner.</summary>
    public void ShowBannerAd() { }

    /// <summary>Hides the banner.</summary>
    public void HideBannerAd() { }
}
