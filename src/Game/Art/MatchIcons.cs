/*
 * Paints the match screen's pictures from simple shapes, each in a callback given to Shapes.Cached
 * with a name and canvas size. Later shapes cover earlier ones, so the order of calls matters.
 * Emoji puts its type into the name to keep the faces apart.
 */
namespace Marrowdice.Game.Art;

/// <summary>Small pictures of the match screen: the pointing hand, menu and close signs, trophy, reactions and bursts.</summary>
public static class MatchIcons
{
    private static readonly Color Skin = Color.Hex("#FFD9B0");

    /// <summary>A hand pointing up with its index finger.</summary>
    public static Sprite Hand => Shapes.Cached("hand", 128, 160, c =>
    {
        var rim = Palette.Ink;
        // The same outline is painted twice, full size in ink and then 5 pixels smaller in skin,
        // which leaves a dark rim.
        Finger(c, rim, 0);
        Finger(c, Skin, 5);
        c.Ellipse(82, 84, 14, 22, Skin.Shade(-0.08f));
        c.Circle(55, 12 + 18, 7, Color.White.WithAlpha(0.6f));
    });

    /// <summary>Three bars.</summary>
    public static Sprite Menu => Shapes.Cached("menu icon", 96, 96, c =>
    {
        for (var i = 0; i < 3; i++) c.RoundedRect(18, 24 + i * 20, 60, 10, 5, Color.White);
    });

    /// <summary>A cross.</summary>
    public static Sprite Close => Shapes.Cached("close icon", 96, 96, c =>
    {
        c.Line(new Vector2(28, 28), new Vector2(68, 68), 12, Color.White);
        c.Line(new Vector2(68, 28), new Vector2(28, 68), 12, Color.White);
    });

    /// <summary>A gold cup.</summary>
    public static Sprite Trophy => Shapes.Cached("trophy", 160, 160, c =>
    {
        var gold = Palette.Yellow;
        // The handles come before the cup, which hides their inner halves.
        c.Ring(40, 58, 22, 10, gold.Shade(-0.2f));
        c.Ring(120, 58, 22, 10, gold.Shade(-0.2f));
        c.Polygon([new Vector2(34, 24), new Vector2(126, 24), new Vector2(112, 88), new Vector2(48, 88)], gold);
        c.Ellipse(80, 88, 32, 20, gold);
        c.RoundedRect(70, 100, 20, 26, 4, gold.Shade(-0.15f));
        c.RoundedRect(46, 124, 68, 20, 6, Palette.Accent.Shade(-0.2f));
        c.Ellipse(62, 50, 8, 18, Color.White.WithAlpha(0.5f));
    });

    /// <summary>The three reactions: hurt (0), triumphant (1), happy (2).</summary>
    public static Sprite Emoji(int type) => Shapes.Cached($"emoji {type}", 128, 128, c =>
    {
        c.Circle(64, 66, 60, Palette.Accent.Shade(-0.1f));
        c.Circle(64, 62, 60, Palette.Yellow);
        foreach (var side in new[] { -1f, 1f })
        {
            // Only 0 gets oval eyes; any other value gets stars, red for 1 and dark otherwise.
            if (type == 0) c.Ellipse(64 + side * 20, 52, 6, 9, Palette.Ink);
            else c.Star(64 + side * 21, 52, 14, 6, 5, 0, type == 1 ? Palette.Red : Palette.Ink);
        }
        if (type == 0)
        {
            // Max keeps only what lies in both shapes: a 6-pixel band of the circle around (64,
            // 112), cut off below y = 104, which leaves a downturned arch.
            c.Shape(p => MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(64, 112)) - 22) - 3, p.Y - 104), (38, 86, 90, 108), _ => Palette.Ink);
            c.Ellipse(88, 74, 6, 10, Palette.Blue.Shade(0.3f));
        }
        else
        {
            // The same kind of cut keeps the disc's lower half, from y = 76 to 102, as an open
            // grin.
            c.Shape(p => MathF.Max(Vector2.Distance(p, new Vector2(64, 76)) - 26, 76 - p.Y), (38, 76, 90, 104), _ => Palette.Ink);
        }
    });

    /// <summary>A burst of spikes, tinted by its image.</summary>
    public static Sprite Burst => Shapes.Cached("burst", 160, 160, c =>
    {
        c.Star(80, 80, 78, 36, 10, 0, Color.White.WithAlpha(0.9f));
        c.Star(80, 80, 50, 24, 8, 20, Color.White);
    });

    /// <summary>
    /// The three parts overlap in one colour, so they merge into a single silhouette. The inset
    /// must stay below 15, where the finger's width and radius reach zero.
    /// </summary>
    private static void Finger(PixelCanvas c, Color color, float inset)
    {
        c.RoundedRect(40 + inset, 6 + inset, 30 - 2 * inset, 96 - inset, 15 - inset, color);
        c.RoundedRect(22 + inset, 70 + inset, 86 - 2 * inset, 84 - 2 * inset, 30 - inset, color);
        c.RoundedRect(8 + inset, 78 + inset, 34 - 2 * inset, 48 - 2 * inset, 17 - inset, color);
    }
}
