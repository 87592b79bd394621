using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Ads.House;

/// <summary>Builds a house banner: a full-width strip at the top or bottom centre holding a tappable promotion card.</summary>
public static class BannerAdView
{
    /// <summary>Height of the strip in canvas units.</summary>
    public const float Height = 170;

    /// <summary>The banner's root; its own image is the strip's background colour.</summary>
    public static Image Build(Transform parent, BannerPosition position, HouseCreative creative, Sprite picture, Action clicked)
    {
        var edge = (Engine.UI.Canvas.ReferenceHeight - Height) / 2;
        var root = Ui.Panel(parent, "Banner", new Vector2(0, position == BannerPosition.TopCenter ? edge : -edge),
            new Vector2(Engine.UI.Canvas.ReferenceWidth, Height), Color.Clear);
        // The strip beside the card lets taps through to the scene.
        root.RaycastTarget = false;

        var card = Ui.Box(root.Transform, "BannerCard", Vector2.Zero, new Vector2(1000, 150), Palette.Card, 28);
        card.GameObject.AddComponent<Button>().OnClick.AddListener(clicked);
        Ui.Picture(card.Transform, "Picture", picture, new Vector2(-415, 0), new Vector2(120, 120)).PreserveAspect = true;
        Ui.Label(card.Transform, "Headline", creative.Headline, new Vector2(-10, 28), new Vector2(560, 56), 42, Palette.Ink,
            TextAnchor.Left, bold: true);
        Ui.Label(card.Transform, "Line", creative.Line, new Vector2(-10, -30), new Vector2(560, 46), 32, Palette.InkSoft, TextAnchor.Left);
        var action = Ui.Box(card.Transform, "Action", new Vector2(385, 0), new Vector2(170, 90), Palette.Go, 45);
        Ui.Label(action.Transform, "Text", creative.CallToAction, Vector2.Zero, new Vector2(150, 60), 40, Palette.OnDark, bold: true);
        var badge = Ui.Box(card.Transform, "Badge", new Vector2(-462, 50), new Vector2(60, 34), Palette.Accent, 17);
        Ui.Label(badge.Transform, "Text", "AD", Vector2.Zero, new Vector2(52, 28), 22, Palette.OnDark, bold: true);
        return root;
    }
}
