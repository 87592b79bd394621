/*
 * Relays a banner's events from the ad network to subscribers: HouseAdNetwork queues each On call
 * through Notify, so the matching event is raised between frames, and one without subscribers is
 * skipped.
 */
namespace Marrowdice.Game.Ads.Sdk;

/// <summary>The banner's notifications, each carrying the ad unit id and an information or error record.</summary>
public sealed class BannerAdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Clicked;
    /// <summary>
    /// The house network queues this right after Loaded, even for a banner still hidden;
    /// full-window formats send it on display.
    /// </summary>
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Expanded;
    public event Action<string, AdInfo>? Collapsed;

    internal void OnLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);
    internal void OnLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);
    internal void OnClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);
    internal void OnRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
    internal void OnExpanded(string adUnitId, AdInfo info) => Expanded?.Invoke(adUnitId, info);
    internal void OnCollapsed(string adUnitId, AdInfo info) => Collapsed?.Invoke(adUnitId, info);
}
