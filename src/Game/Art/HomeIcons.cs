namespace Marrowdice.Game.Art;

/// <summary>The offline home's icons, painted white (tinted by the image that shows them) unless they say otherwise.</summary>
public static class HomeIcons
{
    private const int Size = 128;
    private static readonly Color Ink = Palette.Ink;

    /// <summary>A board piece: a round head on a flared body.</summary>
    public static Sprite Pawn => Shapes.Cached("icon pawn", Size, Size, c =>
    {
        c.Polygon([new(50, 54), new(78, 54), new(94, 104), new(34, 104)], Color.White);
        c.RoundedRect(24, 98, 80, 20, 10, Color.White);
        c.Circle(64, 36, 24, Color.White);
    });

    /// <summary>A head and shoulders.</summary>
    public static Sprite Person => Shapes.Cached("icon person", Size, Size, c => PaintPerson(c, 64, 1f));

    /// <summary>Two people side by side, for play passed from hand to hand.</summary>
    public static Sprite People => Shapes.Cached("icon people", Size, Size, c =>
    {
        PaintPerson(c, 42, 0.78f);
        PaintPerson(c, 86, 0.78f);
    });

    /// <summary>A friendly robot face, for play against the computer; its eyes and mouth are dark.</summary>
    public static Sprite Robot => Shapes.Cached("icon robot", Size, Size, c =>
    {
        c.Line(new(64, 10), new(64, 28), 8, Color.White);
        c.Circle(64, 12, 9, Color.White);
        c.RoundedRect(18, 28, 92, 76, 24, Color.White);
        c.Circle(46, 60, 11, Ink);
        c.Circle(82, 60, 11, Ink);
        c.RoundedRect(46, 82, 36, 8, 4, Ink);
        c.RoundedRect(6, 52, 12, 28, 6, Color.White);
        c.RoundedRect(110, 52, 12, 28, 6, Color.White);
    });

    /// <summary>A cog wheel with a hole.</summary>
    public static Sprite Gear => Shapes.Cached("icon gear", Size, Size, c =>
    {
        for (var i = 0; i < 8; i++)
        {
            var (s, k) = MathF.SinCos(i * MathF.PI / 4);
            c.Line(new(64 + 34 * k, 64 + 34 * s), new(64 + 50 * k, 64 + 50 * s), 20, Color.White);
        }
        c.Ring(64, 64, 27, 24, Color.White);
    });

    /// <summary>An arrow head pointing left or right.</summary>
    public static Sprite Chevron(bool left) => Shapes.Cached($"icon chevron {(left ? "left" : "right")}", Size, Size, c =>
    {
        var (tip, back) = left ? (38f, 86f) : (90f, 42f);
        c.Line(new(back, 22), new(tip, 64), 18, Color.White);
        c.Line(new(tip, 64), new(back, 106), 18, Color.White);
    });

    /// <summary>A green badge with a white tick, in its own colours.</summary>
    public static Sprite Tick => Shapes.Cached("icon tick", Size, Size, c =>
    {
        c.Circle(64, 64, 62, Color.White);
        c.Circle(64, 64, 54, Palette.Go);
        c.Line(new(38, 66), new(56, 84), 14, Color.White);
        c.Line(new(56, 84), new(92, 46), 14, Color.White);
    });

    /// <summary>A loudspeaker with its sound waves.</summary>
    public static Sprite Speaker => Shapes.Cached("icon speaker", Size, Size, c =>
    {
        PaintLoudspeaker(c);
        c.Line(new(92, 44), new(100, 64), 9, Color.White);
        c.Line(new(100, 64), new(92, 84), 9, Color.White);
        c.Line(new(106, 30), new(118, 64), 9, Color.White);
        c.Line(new(118, 64), new(106, 98), 9, Color.White);
    });

    /// <summary>A loudspeaker with a cross where its sound would be: sound is muted.</summary>
    public static Sprite SpeakerMuted => Shapes.Cached("icon speaker muted", Size, Size, c =>
    {
        PaintLoudspeaker(c);
        c.Line(new(90, 46), new(120, 82), 10, Color.White);
        c.Line(new(120, 46), new(90, 82), 10, Color.White);
    });

    /// <summary>A bell.</summary>
    public static Sprite Bell => Shapes.Cached("icon bell", Size, Size, c =>
    {
        c.Circle(64, 14, 10, Color.White);
        c.Polygon([new(40, 40), new(88, 40), new(100, 92), new(28, 92)], Color.White);
        c.Circle(64, 48, 26, Color.White);
        c.RoundedRect(16, 88, 96, 14, 7, Color.White);
        c.Circle(64, 110, 12, Color.White);
    });

    /// <summary>A rounded frame of the given size, for marking a chosen card.</summary>
    public static Sprite Frame(int width, int height, int radius, int thickness) =>
        Shapes.Cached($"frame {width}x{height} r{radius} t{thickness}", width, height,
            c => c.RoundedRectOutline(0, 0, width, height, radius, thickness, Color.White));

    private static void PaintLoudspeaker(PixelCanvas c)
    {
        c.RoundedRect(14, 46, 30, 36, 6, Color.White);
        c.Polygon([new(36, 48), new(76, 18), new(76, 110), new(36, 80)], Color.White);
    }

    private static void PaintPerson(PixelCanvas c, float x, float scale)
    {
        c.Circle(x, 64 - 24 * scale, 24 * scale, Color.White);
        c.Shape(p => MathF.Max(EllipseDistance(p, x, 64 + 52 * scale, 44 * scale, 36 * scale), p.Y - (64 + 52 * scale)),
            (x - 44 * scale, 64 + 16 * scale, x + 44 * scale, 64 + 52 * scale), _ => Color.White);
    }

    private static float EllipseDistance(Vector2 p, float cx, float cy, float rx, float ry) =>
        (new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length() - 1) * MathF.Min(rx, ry);
}
