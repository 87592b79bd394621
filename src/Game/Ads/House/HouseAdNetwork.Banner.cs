using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Ads.House;

public sealed partial class HouseAdNetwork
{
    private readonly Dictionary<string, HouseBanner> _banners = new();
    private readonly HashSet<string> _bannersWanted = new();
    private int _nextBanner;

    // A banner once created: its view (none while its picture loads), background colour, and whether a tap has
    // opened its address since it was last shown.
    private sealed class HouseBanner
    {
        public Image? View { get; set; }
        public Color Background { get; set; } = Color.Clear;
        public bool Opened { get; set; }
    }

    public override void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (Refusal(adUnitId == GameSettings.Get(GameSettings.BannerAdUnit)) is { } refusal)
        {
            Notify(() => Banner.OnLoadFailed(adUnitId, refusal));
            return;
        }
        if (_banners.ContainsKey(adUnitId)) return;
        var banner = _banners[adUnitId] = new HouseBanner();
        var creative = _catalog.Banners[_nextBanner++ % _catalog.Banners.Count];
        var info = Info(adUnitId, creative);
        Layer.LoadPicture(creative,
            picture =>
            {
                // Destroyed while its picture was loading.
                if (_banners.GetValueOrDefault(adUnitId) != banner) return;
                banner.View = BannerAdView.Build(Layer.Transform, position, creative, picture, () => BannerClicked(banner, creative, info));
                Apply(adUnitId, banner);
                Notify(() => Banner.OnLoaded(adUnitId, info));
                Notify(() => Banner.OnRevenuePaid(adUnitId, info));
            },
            error =>
            {
                _banners.Remove(adUnitId);
                Notify(() => Banner.OnLoadFailed(adUnitId, error));
            });
    }

    public override void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!_banners.TryGetValue(adUnitId, out var banner)) return;
        banner.Background = color;
        Apply(adUnitId, banner);
    }

    // Shown and hidden are remembered from the first call on, so a banner shown before it exists appears once it does.
    public override void ShowBanner(string adUnitId) => Want(adUnitId, true);

    public override void HideBanner(string adUnitId) => Want(adUnitId, false);

    public override void DestroyBanner(string adUnitId)
    {
        if (!_banners.Remove(adUnitId, out var banner)) return;
        if (banner.View.IsAlive()) EngineObject.Destroy(banner.View.GameObject);
    }

    private void Want(string adUnitId, bool shown)
    {
        // Shown again after being hidden is a new display: a tap may open the address once more.
        if (shown && _bannersWanted.Add(adUnitId) && _banners.TryGetValue(adUnitId, out var again)) again.Opened = false;
        if (!shown) _bannersWanted.Remove(adUnitId);
        if (_banners.TryGetValue(adUnitId, out var banner)) Apply(adUnitId, banner);
    }

    private void Apply(string adUnitId, HouseBanner banner)
    {
        if (!banner.View.IsAlive()) return;
        banner.View.Color = banner.Background;
        banner.View.GameObject.SetActive(_bannersWanted.Contains(adUnitId));
    }

    private void BannerClicked(HouseBanner banner, HouseCreative creative, AdInfo info)
    {
        if (banner.Opened) return;
        banner.Opened = true;
        Application.OpenURL(creative.Address);
        Notify(() => Banner.OnClicked(info.AdUnitIdentifier, info));
        // The address opens outside the game: the banner's full view opens and closes at once.
        Notify(() => Banner.OnExpanded(info.AdUnitIdentifier, info));
        Notify(() => Banner.OnCollapsed(info.AdUnitIdentifier, info));
    }
}
