namespace Marrowdice.Game.Ads.Sdk;

/// <summary>
/// The ad layer the controller drives: the key, initialisation with a ready notification, per format and ad unit
/// load, is-ready and show, and the banner's operations. Notifications are queued onto the main thread and reach
/// their handlers between frames, whichever thread raised them.
/// </summary>
public abstract class AdNetwork
{
    private readonly World _world = World.Current;

    /// <summary>Raised once the network is ready after <see cref="InitializeSdk"/>.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    public FullscreenAdEvents AppOpen { get; } = new();
    public BannerAdEvents Banner { get; } = new();
    public FullscreenAdEvents Interstitial { get; } = new();
    public RewardedAdEvents Rewarded { get; } = new();

    /// <summary>The notifications of a full-window format.</summary>
    public FullscreenAdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.AppOpen => AppOpen,
        AdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };

    public abstract void SetSdkKey(string sdkKey);
    public abstract void InitializeSdk();
    public abstract void LoadAd(AdFormat format, string adUnitId);
    public abstract bool IsAdReady(AdFormat format, string adUnitId);
    public abstract void ShowAd(AdFormat format, string adUnitId);
    public abstract void CreateBanner(string adUnitId, BannerPosition position);
    public abstract void SetBannerBackgroundColor(string adUnitId, Color color);
    public abstract void ShowBanner(string adUnitId);
    public abstract void HideBanner(string adUnitId);
    public abstract void DestroyBanner(string adUnitId);

    /// <summary>Queues a notification for the main thread; the handlers run at the start of the next frame.</summary>
    protected void Notify(Action notification) => _world.Post(notification);

    /// <summary>Queues the ready notification.</summary>
    protected void NotifyInitialized(SdkConfiguration configuration) => Notify(() => SdkInitialized?.Invoke(configuration));
}
