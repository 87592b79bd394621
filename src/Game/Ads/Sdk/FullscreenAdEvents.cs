namespace Marrowdice.Game.Ads.Sdk;

/// <summary>The notifications of one full-window format, each carrying the ad unit id and an information or error record.</summary>
public class FullscreenAdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;

    internal void OnLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);
    internal void OnLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);
    internal void OnDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);
    internal void OnDisplayFailed(string adUnitId, AdError error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);
    internal void OnClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);
    internal void OnHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);
    internal void OnRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
}

/// <summary>The rewarded format's notifications: those of every full-window format and the reward.</summary>
public sealed class RewardedAdEvents : FullscreenAdEvents
{
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal void OnRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);
}
