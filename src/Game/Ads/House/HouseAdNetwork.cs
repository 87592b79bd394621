using System.Globalization;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Ads.House;

/// <summary>
/// The ad network of the desktop game: it serves the game's own promotions from a catalogue, for the ad units of
/// the settings. With ads switched off in the settings every load fails, so nothing is ever ready.
/// </summary>
public sealed partial class HouseAdNetwork : AdNetwork
{
    public const string NetworkName = "House";

    private readonly bool _enabled = GameSettings.GetBool(GameSettings.AdsEnabled);
    private readonly HouseCatalog _catalog;
    private readonly Dictionary<AdFormat, string> _units = new()
    {
        [AdFormat.AppOpen] = GameSettings.Get(GameSettings.AppOpenAdUnit),
        [AdFormat.Interstitial] = GameSettings.Get(GameSettings.InterstitialAdUnit),
        [AdFormat.Rewarded] = GameSettings.Get(GameSettings.RewardedAdUnit),
    };
    private readonly Dictionary<AdFormat, (HouseCreative Creative, Sprite Picture)> _ready = new();

    // Real seconds since start when the last interstitial was closed; none has been yet.
    private double _interstitialClosedAt = double.NegativeInfinity;
    private readonly HashSet<AdFormat> _loading = new();
    private int _nextFullscreen;
    private string _sdkKey = "";
    private bool _initialized;
    private HouseAdLayer? _layer;

    /// <summary>A network serving the given promotions (the game's own catalogue when none is given).</summary>
    public HouseAdNetwork(HouseCatalog? catalog = null) => _catalog = catalog ?? HouseCatalog.Default();

    /// <summary>Seconds before the close button of a full-window format appears.</summary>
    public static int CloseDelay(AdFormat format) => format switch
    {
        AdFormat.AppOpen => 3,
        AdFormat.Interstitial => 5,
        _ => 10,
    };

    private HouseAdLayer Layer => _layer.IsAlive() ? _layer : _layer = HouseAdLayer.Create();

    public override void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public override void InitializeSdk()
    {
        if (_sdkKey.Length == 0)
        {
            Debug.LogError("House ads: no SDK key is set, so the network does not start.");
            return;
        }
        _initialized = true;
        NotifyInitialized(new SdkConfiguration(NetworkName));
    }

    public override void LoadAd(AdFormat format, string adUnitId)
    {
        var events = EventsOf(format);
        if (Refusal(adUnitId == _units[format]) is { } refusal)
        {
            Notify(() => events.OnLoadFailed(adUnitId, refusal));
            return;
        }
        if (_ready.TryGetValue(format, out var ready))
        {
            Notify(() => events.OnLoaded(adUnitId, Info(adUnitId, ready.Creative)));
            return;
        }
        if (!_loading.Add(format)) return;
        var creative = _catalog.Fullscreen[_nextFullscreen++ % _catalog.Fullscreen.Count];
        Layer.LoadPicture(creative,
            picture =>
            {
                _loading.Remove(format);
                _ready[format] = (creative, picture);
                Notify(() => events.OnLoaded(adUnitId, Info(adUnitId, creative)));
            },
            error =>
            {
                _loading.Remove(format);
                Notify(() => events.OnLoadFailed(adUnitId, error));
            });
    }

    /// <summary>
    /// True when an advertisement of the format is loaded for the unit; an interstitial is not offered again until a
    /// while (a setting, 90 seconds) after the last one was closed, so a player is not shown two back to back.
    /// </summary>
    public override bool IsAdReady(AdFormat format, string adUnitId) =>
        adUnitId == _units[format] && _ready.ContainsKey(format) && !(format == AdFormat.Interstitial && InterstitialResting);

    private static double InterstitialGap =>
        double.TryParse(GameSettings.Get(GameSettings.InterstitialGapSeconds), NumberStyles.Float, CultureInfo.InvariantCulture, out var gap) ? gap : 90;

    private bool InterstitialResting => World.Current.Clock.Realtime - _interstitialClosedAt < InterstitialGap;

    public override void ShowAd(AdFormat format, string adUnitId)
    {
        var events = EventsOf(format);
        if (adUnitId != _units[format] || !_ready.Remove(format, out var ad))
        {
            Notify(() => events.OnDisplayFailed(adUnitId, new AdError(AdErrorCode.NotReady, "No advertisement is ready."),
                Info(adUnitId, null)));
            return;
        }
        var info = Info(adUnitId, ad.Creative);
        var view = FullscreenAdView.Build(Layer.Transform, format.ToString(), ad.Creative, ad.Picture, CloseDelay(format),
            GameManager.GameType);
        view.clicked = () =>
        {
            Application.OpenURL(ad.Creative.Address);
            Notify(() => events.OnClicked(adUnitId, info));
        };
        view.closed = () =>
        {
            if (format == AdFormat.Interstitial) _interstitialClosedAt = World.Current.Clock.Realtime;
            // Closing is only possible once the countdown has run, so a rewarded advertisement was watched to its end.
            if (format == AdFormat.Rewarded) Notify(() => Rewarded.OnRewardReceived(adUnitId, new AdReward("coins", 0), info));
            Notify(() => events.OnHidden(adUnitId, info));
        };
        Notify(() => events.OnDisplayed(adUnitId, info));
        Notify(() => events.OnRevenuePaid(adUnitId, info));
    }

    private AdError? Refusal(bool knownUnit) =>
        !_initialized ? new AdError(AdErrorCode.NotInitialized, "The ad network is not initialised.")
        : !_enabled ? new AdError(AdErrorCode.AdsDisabled, "Advertisements are switched off in the settings.")
        : !knownUnit ? new AdError(AdErrorCode.NoFill, "No advertisement for this ad unit.")
        : null;

    private static AdInfo Info(string adUnitId, HouseCreative? creative) => new(adUnitId, NetworkName, creative?.Id ?? "", 0);
}
