using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Ads;

public sealed partial class AdManager
{
    // True from showing an interstitial until its display or display failure: its continuation is still due.
    private bool _continuationDue;

    /// <summary>
    /// Shows an interstitial when one is ready and runs the continuation once it is displayed (or fails to be);
    /// with none ready the continuation runs at once, before this returns.
    /// </summary>
    public void showInterstitialAd(Action? callBack)
    {
        // An interstitial already on its way keeps its own continuation; the overlapping request runs its own at once.
        if (_continuationDue)
        {
            callBack?.Invoke();
            return;
        }
        callbackCheck = callBack;
        if (Sdk.IsAdReady(AdFormat.Interstitial, interstitialId))
        {
            processing = processingApiObject is null ? null : BackendRequest.ShowOverlay(processingApiObject);
            _continuationDue = true;
            Sdk.ShowAd(AdFormat.Interstitial, interstitialId);
            return;
        }
        callBack?.Invoke();
    }

    private void InitializeInterstitialAds()
    {
        var events = Sdk.Interstitial;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Displayed += OnInterstitialDisplayedEvent;
        events.Clicked += OnInterstitialClickedEvent;
        events.Hidden += OnInterstitialHiddenEvent;
        events.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial() => Sdk.LoadAd(AdFormat.Interstitial, interstitialId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => retryInterstitialAttempt = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo) => RetryLater(ref retryInterstitialAttempt, LoadInterstitial);

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Report("1", "0");
        RunContinuation();
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        RunContinuation();
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => Report("0", "1");

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    // The continuation runs once per shown interstitial, then the overlay goes.
    private void RunContinuation()
    {
        try
        {
            if (!_continuationDue) return;
            _continuationDue = false;
            callbackCheck?.Invoke();
        }
        finally
        {
            if (processing.IsAlive()) Destroy(processing);
            processing = null;
        }
    }

    private void Report(string show, string click)
    {
        if (RestApiManager.Exists) StartCoroutine(RestApiManager.Instance!.AddAdvertisingInfo(show, click));
    }
}
