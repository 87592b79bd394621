using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Ads;

/// <summary>
/// The advertising controller, alive for the whole run: initialises the ad network, keeps an app-open ad, the banner,
/// an interstitial and a rewarded ad loaded (with a growing delay after failures), shows the banner on request and
/// interstitials with a continuation, and reports interstitial displays and clicks to the backend.
/// </summary>
public sealed partial class AdManager : Behaviour
{
    public string sdkKey = "";
    public string AppOpenAdUnitId = "";
    public string bannerAdUnitId = "";
    public string interstitialId = "";
    public string rewardId = "";

    /// <summary>Template of the overlay shown from an interstitial request until the interstitial is displayed.</summary>
    public Prefab? processingApiObject;

    /// <summary>Interstitial loads failed in a row.</summary>
    public int retryInterstitialAttempt;

    /// <summary>Rewarded loads failed in a row.</summary>
    public int retryRewardAttempt;

    /// <summary>The overlay now shown, if any.</summary>
    public GameObject? processing;

    /// <summary>The continuation of the latest interstitial request.</summary>
    public Action? callbackCheck;

    private static AdNetwork Sdk => AdSdk.Network;

    /// <summary>The registered controller; when there is none, one is found among the scene objects or created.</summary>
    public static AdManager Instance
    {
        get => SingleInstance<AdManager>.FindOrCreate(AdManagerObject.Create);
    }

    protected override void Awake() => SingleInstance<AdManager>.Claim(this);

    protected override void Start()
    {
        Sdk.SdkInitialized += _ => OnSdkInitialized();
        Sdk.SetSdkKey(sdkKey);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        Sdk.AppOpen.Hidden += OnAppOpenDismissedEvent;
        LoadOpenAd();
        LoadBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    /// <summary>
    /// Counts one more failed load in a row and loads again after 2 to the power of that count (at most 6) seconds,
    /// by a timed call on this object, so it survives scene changes.
    /// </summary>
    private void RetryLater(ref int attempt, Action load)
    {
        attempt++;
        double retryDelay = Math.Pow(2, Math.Min(6, attempt));
        StartCoroutine(CallAfter((float)retryDelay, load));
    }

    private static IEnumerator CallAfter(float seconds, Action call)
    {
        yield return new WaitForSeconds(seconds);
        call();
    }
}
