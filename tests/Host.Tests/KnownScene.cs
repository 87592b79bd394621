/*
 * Builds a canvas of flat-coloured shapes and lists points on it with the colour expected at each.
 * Build makes the canvas and adds the shapes through small helpers, which all end in Child, where
 * an object gets its parent, local position and size. Probes repeats the geometry of Build as
 * plain numbers, so moving or resizing a shape in one means working out the points in the other
 * again. Coordinates start at the canvas centre with y up.
 */
using System.Numerics;
using Marrowdice.Engine;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;
using Color = Marrowdice.Engine.Rendering.Color;
using Image = Marrowdice.Engine.UI.Image;

namespace Marrowdice.Host.Tests;

/// <summary>
/// A scene of plain shapes whose colours at chosen canvas points are known: boxes, a turned bar, partial fills,
/// nested clips, a line of text, and a second line of other letters that shows only from the second frame on (its
/// glyphs join a glyph page whose texture exists already). Each probe names a point and the colour a player must see there.
/// </summary>
internal static class KnownScene
{
    /// <summary>
    /// WindowChild registers Build under this name, opens the window on it and then checks that the
    /// active scene bears it.
    /// </summary>
    public const string Name = "known";

    /// <summary>
    /// Many probes expect this colour to show that a shape is absent at a point, so no shape may
    /// share it.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(40, 40, 120);
    public static readonly Color Red = Color.FromBytes(230, 30, 30);
    public static readonly Color Green = Color.FromBytes(30, 200, 60);
    public static readonly Color Blue = Color.FromBytes(40, 90, 240);
    public static readonly Color Yellow = Color.FromBytes(250, 210, 40);
    public static readonly Color Magenta = Color.FromBytes(220, 40, 200);
    public static readonly Color Ink = Color.White;

    /// <summary>The text line's rectangle; the text is centred in it.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) TextBox = (new Vector2(0, -700), new Vector2(900, 200));

    /// <summary>The rectangle of the line that shows from the second frame on.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) LateTextBox = (new Vector2(0, -860), new Vector2(900, 160));

    /// <summary>
    /// The points lie well inside or outside the shapes, away from edges where blending could
    /// change the colour. The text lines have no probe here.
    /// </summary>
    public static IEnumerable<(string What, Vector2 Point, Color Expected)> Probes()
    {
        yield return ("background, top-left corner", new Vector2(-530, 950), Background);
        yield return ("background, bottom-right corner", new Vector2(530, -950), Background);
        yield return ("plain red box", new Vector2(-350, 650), Red);
        yield return ("white picture tinted green", new Vector2(350, 650), Green);
        // The bar's centre is (0, 600). Going 120 units along an arm raised 30 degrees gives (120
        // cos 30, 120 sin 30), about (104, 60), hence (104, 660). The arm is 150 long, so the
        // point is on the bar.
        yield return ("bar turned 30 degrees counter-clockwise, up its right arm", new Vector2(104, 660), Blue);
        // The previous point mirrored below the bar's centre; a turn with the wrong sign would
        // paint it blue.
        yield return ("bar turned, not where a clockwise turn would put it", new Vector2(104, 540), Background);
        // The box spans x -300 to 300, so a quarter filled from the left ends at -150: -240 is
        // inside and 100 is beyond.
        yield return ("horizontal fill, inside the filled quarter from the left", new Vector2(-240, 300), Yellow);
        yield return ("horizontal fill, beyond the filled quarter", new Vector2(100, 300), Background);
        // The box spans y -200 to 200, so a half filled from the bottom ends at 0.
        yield return ("vertical fill, inside the filled half from the bottom", new Vector2(-400, -150), Yellow);
        yield return ("vertical fill, above the filled half", new Vector2(-400, 150), Background);
        // The picture's centre is (250, 0), so this point is 70 right and 70 up: in the upper
        // right quarter and outside the hole, which reaches 50 units each way.
        yield return ("radial quarter, clockwise from the top", new Vector2(320, 70), Red);
        // Only 30 units right and up from the centre, so within the filled quarter but in the
        // hole. A fill that ignored the sprite would be red here.
        yield return ("radial quarter shows its picture, with a hole in the middle", new Vector2(280, 30), Background);
        yield return ("radial quarter, not counter-clockwise from the top", new Vector2(180, 70), Background);
        yield return ("radial quarter, not the lower right", new Vector2(320, -70), Background);
        yield return ("nested clips, inside both", new Vector2(0, -300), Magenta);
        // The outer clip ends at x 150 while the inner one reaches 300, so only the outer clip can
        // hide the box here.
        yield return ("nested clips, outside the outer one", new Vector2(220, -300), Background);
        // The inner clip spans y -350 to -250 and the outer one -450 to -150, so only the inner
        // clip can hide the box here.
        yield return ("nested clips, outside the inner one", new Vector2(0, -390), Background);
    }

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var root = canvas.Transform;
        // Added before the other shapes, which must show on top of it.
        Box(root, "Background", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Background);
        Box(root, "Red", new Vector2(-350, 650), new Vector2(200, 200), Red);
        Box(root, "Green", new Vector2(350, 650), new Vector2(200, 200), Green).Sprite = SolidWhite();
        Box(root, "Turned", new Vector2(0, 600), new Vector2(300, 40), Blue).Transform.LocalRotation = 30;
        Fill(Box(root, "Horizontal", new Vector2(0, 300), new Vector2(600, 60), Yellow), FillMethod.Horizontal, 0.25f);
        Fill(Box(root, "Vertical", new Vector2(-400, 0), new Vector2(60, 400), Yellow), FillMethod.Vertical, 0.5f);
        var radial = Box(root, "Radial", new Vector2(250, 0), new Vector2(300, 300), Red);
        radial.Sprite = Holed();
        Fill(radial, FillMethod.Radial360, 0.25f);
        var outer = Mask(root, "Outer clip", new Vector2(0, -300), new Vector2(300, 300));
        // A child of the outer clip with zero offset, so both share the centre (0, -300). It is
        // wider but lower than its parent, which lets each clip cut in a direction the other
        // leaves open.
        var inner = Mask(outer, "Inner clip", Vector2.Zero, new Vector2(600, 100));
        Box(inner, "Clipped", Vector2.Zero, new Vector2(600, 600), Magenta);
        Label(root, "Label", TextBox, "MMMM");
        var late = Label(root, "Late label", LateTextBox, "WWWW").GameObject;
        late.SetActive(false);
        // The counter sits on the canvas, which stays active, rather than on the label it has to
        // wake.
        canvas.AddComponent<ShowFromSecondFrame>().Target = late;
    }

    private static Text Label(Transform parent, string name, (Vector2 Centre, Vector2 Size) box, string value)
    {
        var label = Child(parent, name, box.Centre, box.Size).AddComponent<Text>();
        label.Value = value;
        label.FontSize = 120;
        label.Bold = true;
        label.Color = Ink;
        return label;
    }

    private static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Child(parent, name, position, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static void Fill(Image image, FillMethod method, float amount)
    {
        image.FillMethod = method;
        image.FillAmount = amount;
    }

    /// <summary>
    /// Returns the transform so that whatever is to be clipped can be parented to it.
    /// </summary>
    private static Transform Mask(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = Child(parent, name, position, size);
        go.AddComponent<RectMask>();
        return go.Transform;
    }

    private static GameObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.Size = size;
        return go;
    }

    /// <summary>
    /// White in every pixel, so the image's tint should come out unchanged as the probe's colour.
    /// </summary>
    private static Sprite SolidWhite() => Sprite.FromPixels("white", Paint(30, (_, _) => true));

    /// <summary>White with a transparent middle third.</summary>
    private static Sprite Holed() => Sprite.FromPixels("holed", Paint(30, (x, y) => x is < 10 or >= 20 || y is < 10 or >= 20));

    /// <summary>
    /// Sets all four bytes of each chosen pixel to 255, opaque white, and leaves the others as the
    /// new buffer has them. Rows follow one another at four bytes a pixel: with size 30, pixel (2,
    /// 1) starts at byte (30 + 2) * 4 = 128.
    /// </summary>
    private static PixelBuffer Paint(int size, Func<int, int, bool> opaque)
    {
        var pixels = new PixelBuffer(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            if (opaque(x, y)) pixels.Rgba.AsSpan((y * size + x) * 4, 4).Fill(255);
        return pixels;
    }
}
