using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>The game's mark with its name under it, as the start-up screens show it.</summary>
public static class Brand
{
    /// <summary>A start-up screen: the canvas with the background and the header; returns the canvas and the header.</summary>
    public static (Transform Canvas, GameObject Header) Screen(string headerName, float y, int markSize, float titleSize)
    {
        var canvas = Ui.Canvas().Transform;
        Ui.Background(canvas);
        return (canvas, Header(canvas, headerName, y, markSize, titleSize));
    }

    /// <summary>The mark and the name, centred at a height; returns the group.</summary>
    public static GameObject Header(Transform parent, string name, float y, int markSize, float titleSize)
    {
        var group = Ui.Child(parent, name, new Vector2(0, y), new Vector2(Canvas.ReferenceWidth, markSize + titleSize * 1.6f));
        var top = group.Transform.Size.Y / 2;
        Ui.Picture(group.Transform, "Mark", Logo.Mark(markSize), new Vector2(0, top - markSize / 2f), new Vector2(markSize, markSize));
        var title = Ui.Label(group.Transform, "Title", "Marrowdice", new Vector2(0, top - markSize - titleSize * 0.75f),
            new Vector2(980, titleSize * 1.3f), titleSize, Palette.OnDark, bold: true);
        title.Shadow = Palette.Shadow;
        return group;
    }
}
