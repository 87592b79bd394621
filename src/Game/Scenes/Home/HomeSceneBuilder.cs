using Marrowdice.Game.Ads;
using Marrowdice.Game.Art;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Scenes.Matches;

namespace Marrowdice.Game.Scenes.Home;

/// <summary>
/// The offline home ("home"): a profile card, three pages switched by dragging or by the page buttons below
/// (avatar, play, settings; the play page first), and the loading panel over it all.
/// </summary>
public sealed partial class HomeSceneBuilder
{
    public static readonly Vector2 PageSize = new(1080, 1220);
    public const int AvatarPage = 0, PlayPage = 1, SettingsPage = 2;

    private static readonly Vector2 PagesCentre = new(0, -60);
    private static readonly (string Label, Func<Sprite> Icon)[] PageButtons =
        [("Avatar", () => HomeIcons.Person), ("Play", () => HomeIcons.Pawn), ("Settings", () => HomeIcons.Gear)];

    private readonly Transform _canvas;
    private readonly HomeUiManager _home;

    private HomeSceneBuilder()
    {
        var canvas = Ui.Canvas();
        _canvas = canvas.Transform;
        _home = new GameObject("HomeUiManager").AddComponent<HomeUiManager>();
        // Taps that no button or switch takes are the screen's own.
        canvas.AddComponent<Button>().OnClick.AddListener(_home.touchedAnywhere);
    }

    public static void Build()
    {
        var b = new HomeSceneBuilder();
        Ui.Background(b._canvas);
        Ui.Label(b._canvas, "Title", "Marrowdice", new Vector2(0, 865), new Vector2(900, 110), 84, Palette.OnDark, bold: true)
            .Shadow = Palette.Shadow;
        b.Profile();
        var pageButtons = SwipePages.ButtonBar(b._canvas, PageButtons.Select(p => (p.Label, p.Icon())).ToList(), -820, 320, iconSize: 84, width: 1000);
        var switcher = SwipePages.Create(b._canvas, PagesCentre, PageSize, PageButtons.Length, PlayPage, pageButtons, Palette.Disabled, Palette.Accent);
        b.AvatarChoice(switcher.Transform.GetChild(AvatarPage));
        b.MatchChoice(switcher.Transform.GetChild(PlayPage));
        b.Settings(switcher.Transform.GetChild(SettingsPage));
        // Under the loading panel: the question shows once the bar has filled.
        b.SavedMatchOffer();
        (b._home._loadingPanel, b._home._fillImage) = PanelsBuilder.Loading(b._canvas, "Offline play");
        // Opened straight from the command line the ad controller starts here, so the first match start has its interstitial.
        AdManagerObject.Create();
    }

    /// <summary>The player's avatar and name.</summary>
    private void Profile()
    {
        var card = Cards.Card(_canvas, "Profile", new Vector2(0, 680), new Vector2(960, 230));
        Ui.Picture(card, "AvatarRing", Shapes.Circle(184), new Vector2(-340, 0), new Vector2(184)).Color = Palette.Accent;
        _home._PlayerImage = Ui.Picture(card, "PlayerImage", Avatars.At(0), new Vector2(-340, 0), new Vector2(164));
        _home._Greeting = Ui.Label(card, "Greeting", "Welcome back,", new Vector2(90, 42), new Vector2(600, 60), 44, Palette.InkSoft, TextAnchor.Left);
        _home._PlayerName = Ui.NameLabel(card, "PlayerName", "", new Vector2(90, -32), new Vector2(600, 96), 72, Palette.Ink,
            TextAnchor.Left, bold: true);
    }
}
