using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Ads;

/// <summary>
/// Builds the scene object that carries the ad controller, with the key and unit ids of the settings and the
/// overlay template wired before it wakes (the work an editor does for a phone game's scene).
/// </summary>
public static class AdManagerObject
{
    private static readonly Prefab Template = new("AdManager", parent =>
    {
        var go = new GameObject("AdManager", parent);
        var controller = go.AddComponent<AdManager>();
        controller.sdkKey = GameSettings.Get(GameSettings.AdSdkKey);
        controller.AppOpenAdUnitId = GameSettings.Get(GameSettings.AppOpenAdUnit);
        controller.bannerAdUnitId = GameSettings.Get(GameSettings.BannerAdUnit);
        controller.interstitialId = GameSettings.Get(GameSettings.InterstitialAdUnit);
        controller.rewardId = GameSettings.Get(GameSettings.RewardedAdUnit);
        controller.processingApiObject = Overlays.Loading;
        return go;
    });

    /// <summary>Creates the object at the root of the scene and returns its controller.</summary>
    public static AdManager Create() => Template.Instantiate(null).GetComponent<AdManager>()!;
}
