using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Tests.Ads;

/// <summary>
/// An ad network that does only what the test tells it: it records every call with the engine time, and it becomes
/// ready, loads, fails, displays, is clicked and closes on command. Its notifications arrive at the next frame.
/// </summary>
internal sealed class ScriptedAdNetwork : AdNetwork
{
    private readonly HashSet<AdFormat> _ready = new();
    private readonly List<(double Time, string Call)> _calls = new();

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls.Select(c => c.Call).ToArray();

    /// <summary>Engine times of the calls that start with the given text.</summary>
    public IReadOnlyList<double> TimesOf(string call) => _calls.Where(c => c.Call.StartsWith(call, StringComparison.Ordinal)).Select(c => c.Time).ToArray();

    public override void SetSdkKey(string sdkKey) => Record($"SetSdkKey {sdkKey}");
    public override void InitializeSdk() => Record("InitializeSdk");
    public override void LoadAd(AdFormat format, string adUnitId) => Record($"Load {format} {adUnitId}");
    public override bool IsAdReady(AdFormat format, string adUnitId) => _ready.Contains(format);

    public override void ShowAd(AdFormat format, string adUnitId)
    {
        Record($"Show {format} {adUnitId}");
        _ready.Remove(format);
    }

    public override void CreateBanner(string adUnitId, BannerPosition position) => Record($"CreateBanner {adUnitId} {position}");
    public override void SetBannerBackgroundColor(string adUnitId, Color color) => Record($"BannerColor {adUnitId} {color}");
    public override void ShowBanner(string adUnitId) => Record($"ShowBanner {adUnitId}");
    public override void HideBanner(string adUnitId) => Record($"HideBanner {adUnitId}");
    public override void DestroyBanner(string adUnitId) => Record($"DestroyBanner {adUnitId}");

    public void BecomeReady() => NotifyInitialized(new SdkConfiguration("Scripted"));

    public void LoadSucceeds(AdFormat format)
    {
        _ready.Add(format);
        Send(format, (e, unit) => e.OnLoaded(unit, Info(unit)));
    }

    public void LoadFails(AdFormat format) => Send(format, (e, unit) => e.OnLoadFailed(unit, Error));
    public void Displays(AdFormat format) => Send(format, (e, unit) => e.OnDisplayed(unit, Info(unit)));
    public void FailsToDisplay(AdFormat format) => Send(format, (e, unit) => e.OnDisplayFailed(unit, Error, Info(unit)));
    public void Clicks(AdFormat format) => Send(format, (e, unit) => e.OnClicked(unit, Info(unit)));
    public void Hides(AdFormat format) => Send(format, (e, unit) => e.OnHidden(unit, Info(unit)));

    private static readonly AdError Error = new(AdErrorCode.NoFill, "scripted failure");

    private static AdInfo Info(string unit) => new(unit, "Scripted", "creative", 0);

    // The notification names the unit of the format's last load, as a network would.
    private void Send(AdFormat format, Action<FullscreenAdEvents, string> raise)
    {
        var unit = _calls.LastOrDefault(c => c.Call.StartsWith($"Load {format} ", StringComparison.Ordinal)).Call?.Split(' ')[2] ?? "";
        Notify(() =>
        {
            Record($"Notified {format}");
            raise(EventsOf(format), unit);
        });
    }

    private void Record(string call) => _calls.Add((World.Current.Clock.Time, call));
}
