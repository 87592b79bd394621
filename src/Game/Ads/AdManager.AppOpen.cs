using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Ads;

public sealed partial class AdManager
{
    /// <summary>Shows the app-open ad when one is ready, otherwise loads one.</summary>
    public void ShowAdIfOpenAdReady()
    {
        if (Sdk.IsAdReady(AdFormat.AppOpen, AppOpenAdUnitId)) Sdk.ShowAd(AdFormat.AppOpen, AppOpenAdUnitId);
        else LoadOpenAd();
    }

    private void LoadOpenAd() => Sdk.LoadAd(AdFormat.AppOpen, AppOpenAdUnitId);

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => Sdk.LoadAd(AdFormat.AppOpen, adUnitId);
}
