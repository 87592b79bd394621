namespace Marrowdice.Game.Art;

/// <summary>Small pictures of the overlays.</summary>
public static class Icons
{
    /// <summary>A red disc with a white exclamation mark, for "no connection".</summary>
    public static Sprite Warning(int size) => Shapes.Cached($"warning {size}", size, size, c =>
    {
        var mid = size / 2f;
        c.Circle(mid, mid, mid, Palette.Red);
        c.RoundedRect(mid - size * 0.06f, size * 0.2f, size * 0.12f, size * 0.4f, size * 0.06f, Color.White);
        c.Circle(mid, size * 0.74f, size * 0.07f, Color.White);
    });

    /// <summary>Three quarters of a ring, turned by the loading overlay.</summary>
    public static Sprite Spinner(int size) => Shapes.Cached($"spinner {size}", size, size, c =>
    {
        var mid = size / 2f;
        var thickness = size * 0.14f;
        var r = mid - thickness / 2 - 1;
        // The ring without its top-right quarter; the rounded ends are two dots.
        c.Shape(p =>
        {
            var d = MathF.Abs(Vector2.Distance(p, new Vector2(mid)) - r) - thickness / 2;
            return p.X > mid && p.Y < mid ? float.PositiveInfinity : d;
        }, (0, 0, size, size), p => Color.Lerp(Palette.Accent, Palette.Yellow, p.Y / size));
        c.Circle(mid, mid - r, thickness / 2, Palette.Accent);
        c.Circle(mid + r, mid, thickness / 2, Palette.Yellow);
    });
}
