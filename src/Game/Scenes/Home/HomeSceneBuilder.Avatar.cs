using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Widgets;

namespace Marrowdice.Game.Scenes.Home;

public sealed partial class HomeSceneBuilder
{
    private const int AvatarsPerPage = 4;

    // Closer than the width of a chosen avatar's ring, so the outer rings stay clear of the page's edge: a ring on
    // the next page never shows at the edge of this one.
    private const float AvatarSpacing = 190;
    private static readonly Vector2 CarouselSize = new(800, 260);

    /// <summary>
    /// The avatar page: the pictures in pages of four, paged by dragging or by the arrows, with a dot per page; under
    /// them the lifetime dice counts of the offline matches.
    /// </summary>
    private void AvatarChoice(Transform page)
    {
        DiceCard.Build(page, new Vector2(0, -410), cashMatches: false);
        var card = Cards.Card(page, "Avatars", new Vector2(0, 195), new Vector2(960, 720));
        Cards.Heading(card, "Choose your avatar", 280);
        var view = ScrollViews.View<ScrollRect>(card, "Carousel", new Vector2(0, 60), CarouselSize, horizontal: true);
        var snap = view.GameObject.AddComponent<ScrollSnapRect>();

        _home._AvatarSprites = Avatars.All.ToList();
        var pages = (Avatars.All.Count + AvatarsPerPage - 1) / AvatarsPerPage;
        for (var p = 0; p < pages; p++)
        {
            var avatarPage = Ui.Child(view.Content!, $"AvatarPage {p}", Vector2.Zero, CarouselSize);
            for (var k = 0; k < AvatarsPerPage && p * AvatarsPerPage + k < Avatars.All.Count; k++)
                AvatarButton(avatarPage.Transform, p * AvatarsPerPage + k, new Vector2((k - 1.5f) * AvatarSpacing, 0));
        }

        // The carousel opens on the page that holds the avatar now chosen.
        snap.startingPage = Math.Clamp(PlayerPrefs.GetInt("avatar"), 0, Avatars.All.Count - 1) / AvatarsPerPage;
        snap.prevButton = Ui.IconButton(card, "Previous", HomeIcons.Chevron(left: true), new Vector2(-438, 60), new Vector2(70, 70), Palette.Accent);
        snap.nextButton = Ui.IconButton(card, "Next", HomeIcons.Chevron(left: false), new Vector2(438, 60), new Vector2(70, 70), Palette.Accent);
        snap.unselectedPage = Shapes.Circle(22);
        snap.selectedPage = Shapes.RoundedBox(56, 22, 11);
        var dots = Ui.Child(card, "PageDots", new Vector2(0, -130), new Vector2(300, 30));
        for (var p = 0; p < pages; p++)
        {
            var dot = Ui.Picture(dots.Transform, $"Dot {p}", snap.unselectedPage, new Vector2((p - (pages - 1) / 2f) * 70, 0), new Vector2(22, 22));
            dot.Color = Palette.Accent;
            dot.RaycastTarget = false;
        }
        snap.pageSelectionIcons = dots.Transform;
        Ui.Label(card, "Hint", "Your avatar shows in every offline match.", new Vector2(0, -250), new Vector2(860, 56), 38, Palette.InkSoft);
    }

    /// <summary>A picture that chooses its avatar, with a ring and a tick that mark it while it is the chosen one.</summary>
    private void AvatarButton(Transform page, int index, Vector2 position)
    {
        var button = Ui.IconButton(page, $"Avatar {index}", Avatars.At(index), position, new Vector2(170, 170));
        button.OnClick.AddListener(() => _home.ChangeAvatar(index));
        var marker = Ui.Child(button.Transform, "Marker", Vector2.Zero, new Vector2(200, 200));
        var ring = Ui.Picture(marker.Transform, "Ring", Shapes.Ring(200, 14), Vector2.Zero, new Vector2(200, 200));
        ring.Color = Palette.Accent;
        ring.RaycastTarget = false;
        Ui.Picture(marker.Transform, "Tick", HomeIcons.Tick, new Vector2(62, 62), new Vector2(60, 60)).RaycastTarget = false;
        marker.SetActive(false);
        _home._avatarSelectionImages.Add(marker);
    }
}
