namespace Marrowdice.Game.Art;

/// <summary>The game's mark: the four yard colours as rounded tiles around a white die showing five.</summary>
public static class Logo
{
    /// <summary>Side of the game's icon in pixels, for the window and the desktop.</summary>
    public const int IconSize = 256;

    /// <summary>The game's icon: the mark.</summary>
    public static PixelBuffer Icon() => Mark(IconSize).Pixels;

    /// <summary>The mark at a size (pixels, square).</summary>
    public static Sprite Mark(int size) => Shapes.Cached($"logo {size}", size, size, c => Paint(c, size));

    private static void Paint(PixelCanvas c, float size)
    {
        var gap = size * 0.05f;
        var tile = (size - gap) / 2;
        var radius = size * 0.11f;
        Color[] yards = [Palette.Green, Palette.Yellow, Palette.Red, Palette.Blue];
        for (var i = 0; i < 4; i++)
        {
            // The remainder picks the column and the integer division the row: at size 100, i = 2
            // gives x 0 and y 52.5, so red lands bottom-left.
            var x = i % 2 * (tile + gap);
            var y = i / 2 * (tile + gap);
            c.RoundedRect(x, y + size * 0.02f, tile, tile, radius, yards[i].Shade(-0.3f));
            c.RoundedRect(x, y, tile, tile, radius, yards[i].Shade(0.12f), yards[i]);
        }
        var die = size * 0.42f;
        var at = (size - die) / 2;
        c.RoundedRect(at, at + size * 0.025f, die, die, die * 0.22f, Palette.Shadow);
        c.RoundedRect(at, at, die, die, die * 0.22f, Color.White, Palette.CardShade);
        var pip = die * 0.09f;
        var mid = size / 2f;
        // Measured from the die's middle; 0.5 - 0.26 - 0.09 leaves 0.15 of the die outside a
        // corner pip.
        var off = die * 0.26f;
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1) })
            c.Circle(mid + dx * off, mid + dy * off, pip, Palette.Ink);
    }
}
