using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>Builds cards that are one choice of a group: pale with dark text while not chosen, orange with white while chosen.</summary>
public static class Choices
{
    /// <summary>
    /// A choice card. The face (icon, text) is drawn twice by the caller: once on the pale card (chosen false) and
    /// once on the orange layer (chosen true) that the toggle shows while it is on.
    /// </summary>
    public static Toggle Card(Transform parent, string name, Vector2 position, Vector2 size, ToggleGroup group,
        Action<Transform, bool> face, int radius = 40)
    {
        var card = Ui.Box(parent, name, position, size, Palette.CardShade, radius);
        var toggle = card.GameObject.AddComponent<Toggle>();
        face(card.Transform, false);
        var chosen = Ui.Box(card.Transform, "Chosen", Vector2.Zero, size, Palette.Accent, radius);
        chosen.RaycastTarget = false;
        face(chosen.Transform, true);
        toggle.Checkmark = chosen;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>The colour of a face's text.</summary>
    public static Color Ink(bool chosen) => chosen ? Palette.OnDark : Palette.Ink;

    /// <summary>The tint of a face's icon.</summary>
    public static Color IconTint(bool chosen) => chosen ? Palette.OnDark : Palette.Accent;

    /// <summary>An icon that lets taps through to the card under it.</summary>
    public static Image Icon(Transform parent, Sprite sprite, Vector2 position, float size, Color color)
    {
        var icon = Ui.Picture(parent, "Icon", sprite, position, new Vector2(size, size));
        icon.Color = color;
        icon.RaycastTarget = false;
        return icon;
    }
}
