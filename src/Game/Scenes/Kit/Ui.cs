using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>Builds the common widgets of the scenes, in the game's look.</summary>
public static class Ui
{
    /// <summary>The scene's root canvas, named "Canvas" as every scene needs.</summary>
    public static GameObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.Transform.Size = new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
        return root;
    }

    /// <summary>A full-canvas background with the game's gradient.</summary>
    public static Image Background(Transform parent, string name = "Background") =>
        Picture(parent, name, Shapes.Gradient(270, 480, Palette.BackgroundTop, Palette.BackgroundBottom), Vector2.Zero,
            new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight));

    /// <summary>A plain rectangle of colour.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = Child(parent, name, position, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded card of colour.</summary>
    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, int radius = 36)
    {
        var image = Panel(parent, name, position, size, color);
        image.Sprite = Shapes.RoundedBox((int)size.X, (int)size.Y, radius);
        return image;
    }

    /// <summary>A picture.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size)
    {
        var image = Panel(parent, name, position, size, Color.White);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.Centre, bool bold = false)
    {
        var go = Child(parent, name, position, size);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A player's name in a fixed box: a long name shrinks to three quarters of the size at the most, then is cut short
    /// with an ellipsis, so it stays readable.
    /// </summary>
    public static Text NameLabel(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.Centre, bool bold = false)
    {
        var label = Label(parent, name, text, position, size, fontSize, color, alignment, bold);
        label.MinFontSize = fontSize * 0.75f;
        return label;
    }

    /// <summary>A raised rounded button with a centred label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Color fill,
        Color textColor, float fontSize = 48)
    {
        var image = Panel(parent, name, position, size, fill);
        image.Sprite = Shapes.RaisedBox((int)size.X, (int)size.Y, (int)Math.Min(size.Y / 2, 44));
        var button = image.GameObject.AddComponent<Button>();
        if (text.Length > 0) Label(image.Transform, "Text", text, new Vector2(0, size.Y / 40), size - new Vector2(24, 8), fontSize, textColor, bold: true);
        return button;
    }

    /// <summary>A button that is only a picture.</summary>
    public static Button IconButton(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color? tint = null)
    {
        var image = Picture(parent, name, sprite, position, size);
        image.Color = tint ?? Color.White;
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A one-line text field on a white rounded box, with a placeholder.</summary>
    public static InputField TextField(Transform parent, string name, string placeholder, Vector2 position, Vector2 size, float fontSize = 48)
    {
        var box = Box(parent, name, position, size, Palette.Card, (int)Math.Min(size.Y / 2, 30));
        var field = box.GameObject.AddComponent<InputField>();
        var inner = size - new Vector2(60, 10);
        field.Placeholder = Label(box.Transform, "Placeholder", placeholder, Vector2.Zero, inner, fontSize, Palette.InkSoft, TextAnchor.Left);
        field.TextComponent = Label(box.Transform, "Text", "", Vector2.Zero, inner, fontSize, Palette.Ink, TextAnchor.Left);
        field.TextComponent.ShrinkToFit = false;
        return field;
    }

    /// <summary>An on/off switch: a track with a knob that slides, tinted by its state.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 position, Color onColor)
    {
        var size = new Vector2(150, 80);
        var track = Panel(parent, name, position, size, Palette.Disabled);
        track.Sprite = Shapes.RoundedBox(150, 80, 40);
        var toggle = track.GameObject.AddComponent<Toggle>();
        // The knob of the off state lies under the on layer, which hides it while the switch is on.
        var offKnob = Picture(track.Transform, "Knob", Shapes.Circle(64), new Vector2(-35, 0), new Vector2(64, 64));
        offKnob.RaycastTarget = false;
        var on = Panel(track.Transform, "On", Vector2.Zero, size, onColor);
        on.Sprite = track.Sprite;
        on.RaycastTarget = false;
        Picture(on.Transform, "Knob", Shapes.Circle(64), new Vector2(35, 0), new Vector2(64, 64)).RaycastTarget = false;
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>A plain child object with a rectangle.</summary>
    public static GameObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.Size = size;
        return go;
    }
}
