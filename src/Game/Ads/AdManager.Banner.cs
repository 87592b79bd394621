/*
 * Creates the banner once the ad network is initialised, then shows, hides or destroys it by its
 * unit id. OnSdkInitialized runs LoadBannerAds, which places the banner and attaches its handlers.
 * The public methods only forward to the network and keep no state here.
 */
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Ads;

public sealed partial class AdManager
{
    /// <summary>Shows the banner.</summary>
    public void ShowBannerAd() => Sdk.ShowBanner(bannerAdUnitId);

    /// <summary>Hides the banner.</summary>
    public void HideBannerAd() => Sdk.HideBanner(bannerAdUnitId);

    /// <summary>Destroys the banner; nothing creates it again.</summary>
    public void destoryBannerAd() => Sdk.DestroyBanner(bannerAdUnitId);

    private void LoadBannerAds()
    {
        Sdk.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        // The strip around the banner is see-through.
        Sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(1, 1, 1, 0));
        // Attached after creation, so a notification raised during CreateBanner would miss these
        // handlers; their bodies are empty, so nothing depends on it.
        var events = Sdk.Banner;
        events.Loaded += OnBannerAdLoadedEvent;
        events.LoadFailed += OnBannerAdLoadFailedEvent;
        events.Clicked += OnBannerAdClickedEvent;
        events.RevenuePaid += OnBannerAdRevenuePaidEvent;
        events.Expanded += OnBannerAdExpandedEvent;
        events.Collapsed += OnBannerAdCollapsedEvent;
    }

    // The banner's notifications need no answer.
    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) { }
    /// <summary>
    /// A failed load schedules no RetryLater here, unlike the interstitial and rewarded ones.
    /// </summary>
    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError errorInfo) { }
    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }
}
