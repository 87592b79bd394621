/*
 * Keeps a rewarded ad loaded by answering the network's events, so that showRewardAd can display
 * one on demand. InitializeRewardedAds attaches the handlers and starts the first load. From then
 * on a hidden ad or a failed display loads the next, and a failed load is retried after a delay.
 */
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Ads;

public sealed partial class AdManager
{
    /// <summary>Shows the rewarded ad when one is ready; nothing otherwise.</summary>
    public void showRewardAd()
    {
        if (Sdk.IsAdReady(AdFormat.Rewarded, rewardId)) Sdk.ShowAd(AdFormat.Rewarded, rewardId);
    }

    private void InitializeRewardedAds()
    {
        var events = Sdk.Rewarded;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.Displayed += OnRewardedAdDisplayedEvent;
        events.Clicked += OnRewardedAdClickedEvent;
        events.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        events.RewardReceived += OnRewardedAdReceivedRewardEvent;
        // Comes last so that the handlers are attached before the load can report; a missed
        // failure would not be retried.
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => Sdk.LoadAd(AdFormat.Rewarded, rewardId);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryRewardAttempt = 0;

    /// <summary>
    /// The count rises before the delay is computed, so failures in a row wait 2, 4, 8 seconds and
    /// so on, staying at 64 from the sixth.
    /// </summary>
    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo) => RetryLater(ref retryRewardAttempt, LoadRewardedAd);

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    // Nothing is granted for a watched rewarded ad; these notifications are taken and let go.
    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) { }
    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
}
