/*
 * Builds the home page from top to bottom: the friends card, the paged banners with their dots,
 * and a scrolling list for cash matches. The list is left empty here; _home receives its content
 * holder and the card prefab. Banner pictures are likewise stored in _home in page order.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Widgets;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    private const int Banners = 3;
    private static readonly Vector2 BannerSize = new(896, 280);
    private static readonly Vector2 SlotListSize = new(1010, 790);

    /// <summary>
    /// The home page: playing with friends, the advertisement banners, and the list of slot cards under its heading,
    /// beside which stand the players online.
    /// </summary>
    private void HomeContent(Transform page)
    {
        FriendsCard(page);
        AdvertisementBanners(page);
        Ui.Label(page, "SlotsHeading", "Cash matches", new Vector2(0, 190), new Vector2(960, 70), 52, Palette.OnDark, TextAnchor.Left, bold: true);
        Ui.Picture(page, "OnlineDot", Shapes.Circle(28), new Vector2(130, 190), new Vector2(24)).Color = Palette.Go;
        _home.playersOnlineHome = Ui.Label(page, "PlayersOnlineHome", "", new Vector2(330, 190), new Vector2(360, 56), 34, Palette.OnDark,
            TextAnchor.Left, bold: true);
        var list = ScrollViews.View<SmoothScrollRect>(page, "SlotList", new Vector2(0, -255), SlotListSize, horizontal: false);
        list.Inertia = true;
        list.Content!.GameObject.AddComponent<StackLayout>().spacing = 26;
        _home.slotsHolder = list.Content;
        _home.slotsPrefabHome = SlotCardTemplate.Prefab;
    }

    /// <summary>Banner pictures paged by dragging, with a dot per banner; a tap opens the banner's link.</summary>
    private void AdvertisementBanners(Transform page)
    {
        var view = ScrollViews.View<ScrollRect>(page, "Banners", new Vector2(0, 384), BannerSize, horizontal: true);
        var snap = view.GameObject.AddComponent<ScrollSnapRect>();
        for (var i = 0; i < Banners; i++)
        {
            // A for loop has one shared variable, so without this copy every tap handler would
            // pass 3, its value after the loop.
            var index = i;
            var slot = Ui.Child(view.Content!, $"BannerPage {i}", Vector2.Zero, BannerSize);
            // The picture is 20 narrower than its page, which leaves a gap between neighbours
            // while the page keeps the view's full width.
            var banner = Ui.Box(slot.Transform, $"Banner {i}", Vector2.Zero, BannerSize - new Vector2(20, 0), Palette.CardShade, 40);
            banner.PreserveAspect = true;
            banner.GameObject.AddComponent<Button>().OnClick.AddListener(() => _home.AdvertisementOpen(index));
            _home.adverstisements.Add(banner);
        }
        snap.unselectedPage = Shapes.Circle(20);
        snap.selectedPage = Shapes.RoundedBox(50, 20, 10);
        var dots = Ui.Child(page, "BannerDots", new Vector2(0, 228), new Vector2(300, 30));
        for (var i = 0; i < Banners; i++)
        {
            // Centres the row at a spacing of 60: three dots sit at -60, 0 and 60. Dividing by 2f
            // keeps an even count centred too. The sprite is read from snap, so unselectedPage
            // must be set before this loop.
            var dot = Ui.Picture(dots.Transform, $"Dot {i}", snap.unselectedPage, new Vector2((i - (Banners - 1) / 2f) * 60, 0), new Vector2(20, 20));
            dot.Color = Palette.Yellow;
            dot.RaycastTarget = false;
        }
        snap.pageSelectionIcons = dots.Transform;
    }
}
