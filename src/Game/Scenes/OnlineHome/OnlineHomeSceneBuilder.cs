using Marrowdice.Game.Ads;
using Marrowdice.Game.Art;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Scenes.Matches;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>
/// The online home ("Ludo_Home_Scene"): the player and the wallet at the top, four pages switched by dragging or by
/// the bar below (home with the slot cards, wallet with the withdrawal form, profile, account), the name editor, the
/// lobby, the withdrawal results, the histories, a message strip, and the loading panel over it all.
/// </summary>
public sealed partial class OnlineHomeSceneBuilder
{
    public const int HomePage = 0, WalletPage = 1, ProfilePage = 2, AccountPage = 3;
    public static readonly Vector2 PageSize = new(1080, 1320);

    private static readonly Vector2 PagesCentre = new(0, -60);
    private static readonly (string Label, Func<Sprite> Icon)[] PageButtons =
        [("Home", () => OnlineHomeArt.House), ("Wallet", () => OnlineHomeArt.Wallet), ("Profile", () => HomeIcons.Person),
         ("Account", () => HomeIcons.Gear)];

    private readonly Transform _canvas;
    private readonly HomeUIManager _home;

    private OnlineHomeSceneBuilder()
    {
        _canvas = Ui.Canvas().Transform;
        _home = new GameObject("HomeUIManager").AddComponent<HomeUIManager>();
    }

    public static void Build()
    {
        var b = new OnlineHomeSceneBuilder();
        Ui.Background(b._canvas);
        b.Header();
        var switcher = SwipePages.Create(b._canvas, PagesCentre, PageSize, PageButtons.Length, HomePage, SwipePages.ButtonBar(b._canvas, PageButtons.Select(p => (p.Label, p.Icon())).ToList(), -830, 240),
            Palette.Disabled, Palette.Accent);
        (b._home.pageSwitcher, b._home.walletPage) = (switcher, WalletPage);
        b.HomeContent(Page(switcher, HomePage));
        b.WalletContent(Page(switcher, WalletPage));
        b.ProfileContent(Page(switcher, ProfilePage));
        b.AccountContent(Page(switcher, AccountPage));
        b.NameEditor();
        b.Lobbies();
        b.WithdrawalResults();
        b.Histories();
        b.ResponseStrip();
        b.ServerNotice();
        b.ReturnOffer();
        (b._home.loadingPanel, b._home.fillImage) = PanelsBuilder.Loading(b._canvas, "Online play");
        b._home.backHideElements.AddRange(
            [b._home.editPanel!, b._home.globalVolume!, b._home.matchHistoryPanel!, b._home.withdrawHistoryPanel!,
             b._home.successWithdrawal!, b._home.failedWithdrawal!]);
        BackendClient.Place();
        // Opened straight from the command line the ad controller starts here, so the first slot has its interstitial.
        AdManagerObject.Create();
    }

    private static Transform Page(swipe switcher, int page) => switcher.Transform.GetChild(page);

    /// <summary>The player's avatar, name and account, and the wallet balance, large.</summary>
    private void Header()
    {
        var card = Cards.Card(_canvas, "Header", new Vector2(0, 810), new Vector2(1010, 230));
        Ui.Picture(card, "AvatarRing", Shapes.Circle(172), new Vector2(-405, 0), new Vector2(172)).Color = Palette.Accent;
        _home.myAvatar.Add(Ui.Picture(card, "HeaderAvatar", Avatars.At(0), new Vector2(-405, 0), new Vector2(152)));
        _home.userNameHome = Ui.NameLabel(card, "UserNameHome", "", new Vector2(-95, 30), new Vector2(400, 80), 58, Palette.Ink, TextAnchor.Left, bold: true);
        _home.userEmailHome = Ui.Label(card, "UserEmailHome", "", new Vector2(-95, -42), new Vector2(400, 50), 34, Palette.InkSoft, TextAnchor.Left);
        var wallet = Ui.Box(card, "WalletChip", new Vector2(320, 0), new Vector2(320, 180), Palette.Go, 40).Transform;
        Ui.Label(wallet, "WalletCaption", "Wallet", new Vector2(0, 50), new Vector2(280, 50), 36, Palette.OnDark);
        _home.walletAmountHome = Ui.Label(wallet, "WalletAmountHome", NotYetRead, new Vector2(0, -18), new Vector2(290, 100), 76, Palette.OnDark, bold: true);
        _home.walletAmountHome.Shadow = Palette.Shadow;
    }

    /// <summary>
    /// A short message over the header, where it hides no button: the reason a match could not be joined, that an
    /// invitation was copied, what became of the kept account sign-in. Taps go through it.
    /// </summary>
    private void ResponseStrip()
    {
        var strip = Ui.Box(_canvas, "ResponsePanel", new Vector2(0, 810), new Vector2(1010, 230), Palette.Card, 40);
        strip.RaycastTarget = false;
        var text = Ui.Label(strip.Transform, "Text", "", Vector2.Zero, new Vector2(940, 200), 40, Palette.Red, bold: true);
        text.RaycastTarget = false;
        text.Wrap = true;
        text.ShrinkToFit = false;
        strip.GameObject.SetActive(false);
        _home.responsePanel = strip.GameObject;
    }

    /// <summary>
    /// A strip between the header and the pages, shown while a read of the server fails: the screen keeps its last
    /// good values, and the strip says so and offers to try again.
    /// </summary>
    private void ServerNotice()
    {
        var strip = Ui.Box(_canvas, "ServerNotice", new Vector2(0, 646), new Vector2(1010, 80), Palette.Card, 30);
        var text = Ui.Label(strip.Transform, "Text", HomeUIManager.ServerTrouble, new Vector2(-130, 0), new Vector2(700, 76), 30, Palette.Red,
            TextAnchor.Left, bold: true);
        text.Wrap = true;
        text.ShrinkToFit = false;
        Button(strip.Transform, "RetryButton", "Retry", new Vector2(375, 0), new Vector2(220, 64), Palette.Accent, _home.RetryServer, 36);
        strip.GameObject.SetActive(false);
        _home.serverNotice = strip.GameObject;
    }

    /// <summary>The strip that offers to return to a match the game was closed in, where the server notice would be.</summary>
    private void ReturnOffer()
    {
        var strip = Ui.Box(_canvas, "ReturnOffer", new Vector2(0, 646), new Vector2(1010, 80), Palette.Card, 30);
        Ui.Label(strip.Transform, "Text", HomeUIManager.ReturnOfferText, new Vector2(-130, 0), new Vector2(700, 76), 34, Palette.Ink,
            TextAnchor.Left, bold: true);
        Button(strip.Transform, "ReturnButton", "Return", new Vector2(375, 0), new Vector2(220, 64), Palette.Go, _home.ReturnToMatch, 36);
        strip.GameObject.SetActive(false);
        _home.returnOffer = strip.GameObject;
    }

    private static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Color fill, Action onClick,
        float fontSize = 46, Color? textColor = null)
    {
        var button = Ui.Button(parent, name, text, position, size, fill, textColor ?? Palette.OnDark, fontSize);
        button.OnClick.AddListener(() => onClick());
        return button;
    }
}
