namespace Marrowdice.Game.Art;

/// <summary>The figures the promotion pictures are made of, painted in pixel units (x to the right, y down).</summary>
internal static class PromoPainter
{
    /// <summary>A pawn standing on the given point: a base, a flared body and a round head, with a rim and a shine.</summary>
    public static void Pawn(PixelCanvas c, float cx, float bottom, float height, Color colour)
    {
        var rim = colour.Shade(-0.35f);
        var h = height;
        c.Ellipse(cx, bottom - h * 0.02f, h * 0.36f, h * 0.09f, Palette.Shadow);
        Vector2[] body =
        [
            new(cx - h * 0.14f, bottom - h * 0.62f), new(cx + h * 0.14f, bottom - h * 0.62f),
            new(cx + h * 0.28f, bottom - h * 0.12f), new(cx - h * 0.28f, bottom - h * 0.12f),
        ];
        c.Polygon(Outset(body, cx, bottom - h * 0.37f, h * 0.035f), rim);
        c.Polygon(body, p => Color.Lerp(colour.Shade(0.2f), colour, Math.Clamp((p.X - cx + h * 0.28f) / (h * 0.56f), 0, 1)));
        c.Ellipse(cx, bottom - h * 0.11f, h * 0.33f, h * 0.1f, rim);
        c.Ellipse(cx, bottom - h * 0.13f, h * 0.3f, h * 0.08f, colour);
        c.Circle(cx, bottom - h * 0.74f, h * 0.2f, rim);
        c.Circle(cx, bottom - h * 0.74f, h * 0.17f, colour);
        c.Circle(cx - h * 0.06f, bottom - h * 0.8f, h * 0.05f, Palette.OnDark.WithAlpha(0.7f));
    }

    /// <summary>A dice seen from the front, centred on the point, showing 1 to 6 pips.</summary>
    public static void Dice(PixelCanvas c, float cx, float cy, float size, int pips)
    {
        var half = size / 2;
        c.RoundedRect(cx - half + size * 0.04f, cy - half + size * 0.08f, size, size, size * 0.2f, Palette.Shadow);
        c.RoundedRect(cx - half, cy - half, size, size, size * 0.2f, Palette.Card, Palette.CardShade);
        c.RoundedRectOutline(cx - half, cy - half, size, size, size * 0.2f, Math.Max(1.5f, size * 0.03f), Palette.InkSoft.WithAlpha(0.5f));
        foreach (var (x, y) in PipSpots(pips)) c.Circle(cx + x * size * 0.27f, cy + y * size * 0.27f, size * 0.085f, Palette.Ink);
    }

    /// <summary>A golden cup on a stand, centred on the point.</summary>
    public static void Trophy(PixelCanvas c, float cx, float cy, float size)
    {
        var gold = Color.Hex("#FFC42E");
        var deep = Color.Hex("#D9890F");
        var s = size;
        c.Ring(cx - s * 0.3f, cy - s * 0.2f, s * 0.13f, s * 0.05f, deep);
        c.Ring(cx + s * 0.3f, cy - s * 0.2f, s * 0.13f, s * 0.05f, deep);
        Vector2[] cup =
        [
            new(cx - s * 0.33f, cy - s * 0.4f), new(cx + s * 0.33f, cy - s * 0.4f),
            new(cx + s * 0.22f, cy + s * 0.02f), new(cx + s * 0.06f, cy + s * 0.12f),
            new(cx - s * 0.06f, cy + s * 0.12f), new(cx - s * 0.22f, cy + s * 0.02f),
        ];
        c.Polygon(cup, p => Color.Lerp(gold.Shade(0.35f), deep, Math.Clamp((p.X - cx + s * 0.33f) / (s * 0.66f), 0, 1)));
        c.Ellipse(cx, cy - s * 0.4f, s * 0.33f, s * 0.05f, deep);
        c.RoundedRect(cx - s * 0.05f, cy + s * 0.1f, s * 0.1f, s * 0.16f, 2, deep);
        c.RoundedRect(cx - s * 0.2f, cy + s * 0.25f, s * 0.4f, s * 0.1f, s * 0.03f, gold, deep);
        c.RoundedRect(cx - s * 0.26f, cy + s * 0.34f, s * 0.52f, s * 0.08f, s * 0.03f, Palette.Ink.Shade(0.2f), Palette.Ink);
        c.Star(cx, cy - s * 0.17f, s * 0.11f, s * 0.045f, 5, 0, Palette.OnDark.WithAlpha(0.9f));
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    public static void Coin(PixelCanvas c, float cx, float cy, float r)
    {
        c.Circle(cx, cy, r, Color.Hex("#D9890F"));
        c.Circle(cx, cy, r * 0.82f, Color.Hex("#FFC42E"));
        c.Star(cx, cy, r * 0.45f, r * 0.2f, 5, 0, Color.Hex("#FFE9A6"));
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(PixelCanvas c, float cx, float cy, float r, Color colour) =>
        c.Star(cx, cy, r, r * 0.28f, 4, 0, colour);

    /// <summary>The cross-shaped board, 15 by 15 squares, centred on the point.</summary>
    public static void Board(PixelCanvas c, float cx, float cy, float size)
    {
        var cell = size / 15;
        var x0 = cx - size / 2;
        var y0 = cy - size / 2;
        c.RoundedRect(x0 + 4, y0 + 8, size, size, cell, Palette.Shadow);
        c.RoundedRect(x0, y0, size, size, cell * 0.6f, Palette.CardShade.Shade(-0.15f));
        // The arms of the cross: white squares whose gaps are the board's thin lines; the home columns in colour.
        for (var row = 0; row < 15; row++)
        for (var col = 0; col < 15; col++)
        {
            var inArm = row is >= 6 and <= 8 || col is >= 6 and <= 8;
            if (inArm) Square(c, x0, y0, cell, col, row, HomeColumn(col, row) ?? Palette.Card);
        }
        // Yards in the corners, clockwise from the top-left, as on the match board: green, blue, red, yellow.
        Color[] yards = [Palette.Green, Palette.Blue, Palette.Red, Palette.Yellow];
        (int Col, int Row)[] corners = [(0, 0), (9, 0), (9, 9), (0, 9)];
        for (var i = 0; i < 4; i++)
        {
            var (col, row) = corners[i];
            var yx = x0 + col * cell;
            var yy = y0 + row * cell;
            c.RoundedRect(yx, yy, cell * 6, cell * 6, cell * 0.6f, yards[i]);
            c.RoundedRect(yx + cell, yy + cell, cell * 4, cell * 4, cell * 0.5f, Palette.Card);
            foreach (var (dx, dy) in new[] { (2f, 2f), (4f, 2f), (2f, 4f), (4f, 4f) })
                c.Circle(yx + dx * cell, yy + dy * cell, cell * 0.55f, yards[i]);
        }
        Vector2 Point(float col, float row) => new(x0 + col * cell, y0 + row * cell);
        var centre = Point(7.5f, 7.5f);
        c.Polygon([Point(6, 6), Point(6, 9), centre], Palette.Green);
        c.Polygon([Point(6, 6), Point(9, 6), centre], Palette.Blue);
        c.Polygon([Point(9, 6), Point(9, 9), centre], Palette.Red);
        c.Polygon([Point(6, 9), Point(9, 9), centre], Palette.Yellow);
    }

    private static void Square(PixelCanvas c, float x0, float y0, float cell, int col, int row, Color colour) =>
        c.RoundedRect(x0 + col * cell + 0.75f, y0 + row * cell + 0.75f, cell - 1.5f, cell - 1.5f, cell * 0.12f, colour);

    // The five squares of each colour's home column, running from its yard's side to the centre.
    private static Color? HomeColumn(int col, int row) => (col, row) switch
    {
        ( >= 1 and <= 5, 7) => Palette.Green,
        (7, >= 1 and <= 5) => Palette.Blue,
        ( >= 9 and <= 13, 7) => Palette.Red,
        (7, >= 9 and <= 13) => Palette.Yellow,
        _ => null,
    };

    private static (float X, float Y)[] PipSpots(int pips) => pips switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };

    // The polygon pushed out from a centre point by a margin, for a rim around it.
    private static Vector2[] Outset(Vector2[] points, float cx, float cy, float margin) =>
        points.Select(p => p + Vector2.Normalize(p - new Vector2(cx, cy)) * margin).ToArray();
}
