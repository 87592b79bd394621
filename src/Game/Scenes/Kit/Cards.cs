using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>White rounded cards with a soft shadow, and their headings.</summary>
public static class Cards
{
    /// <summary>A card; its children are laid out from its centre.</summary>
    public static Transform Card(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        Ui.Box(parent, name + "Shadow", position + new Vector2(0, -10), size, Palette.Shadow, 48).RaycastTarget = false;
        return Ui.Box(parent, name, position, size, color ?? Palette.Card, 48).Transform;
    }

    /// <summary>A bold heading across a card.</summary>
    public static Text Heading(Transform card, string text, float y, float width = 860) =>
        Ui.Label(card, "Heading", text, new Vector2(0, y), new Vector2(width, 70), 50, Palette.Ink, bold: true);

    /// <summary>A small grey caption.</summary>
    public static Text Caption(Transform parent, string name, string text, Vector2 position, float width, TextAnchor alignment = TextAnchor.Centre) =>
        Ui.Label(parent, name, text, position, new Vector2(width, 50), 36, Palette.InkSoft, alignment);

    /// <summary>A round red button with a cross, for a card's corner.</summary>
    public static Button CloseButton(Transform parent, string name, Vector2 position)
    {
        var close = Ui.IconButton(parent, name, Shapes.Circle(90), position, new Vector2(90), Palette.Red);
        Ui.Picture(close.Transform, "Icon", MatchIcons.Close, Vector2.Zero, new Vector2(60)).RaycastTarget = false;
        return close;
    }

    /// <summary>A full-canvas shade that takes every tap, hidden until shown.</summary>
    public static Image Scrim(Transform canvas, string name)
    {
        var scrim = Ui.Panel(canvas, name, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Palette.Scrim);
        scrim.GameObject.SetActive(false);
        return scrim;
    }
}
