using Marrowdice.Game.Board;

namespace Marrowdice.Game.Art;

/// <summary>The board's pictures: the base card with its lines, tiles, markers, yards and the centre triangles.</summary>
public static class BoardArt
{
    /// <summary>Pixels per board unit: pictures are painted finer than they are shown.</summary>
    private const float Fine = 2;

    public static readonly Color Lines = Color.Hex("#CFC8E3");
    public static readonly Color EmptyCorner = Color.Hex("#F1EEF9");

    /// <summary>The board card: white, with the cross in the line colour (tiles leave thin gaps over it) and empty corners.</summary>
    public static Sprite Base(int size)
    {
        var px = (int)(size * Fine);
        return Shapes.Cached($"board base {size}", px, px, c =>
        {
            var cell = BoardLayout.Cell * Fine;
            var margin = (px - BoardLayout.GridSize * cell) / 2;
            c.RoundedRect(0, 0, px, px, 40, Palette.Card.Shade(-0.06f));
            c.RoundedRect(3, 3, px - 6, px - 10, 38, Palette.Card);
            c.RoundedRect(margin + 6 * cell - 2, margin - 2, 3 * cell + 4, 15 * cell + 4, 10, Lines);
            c.RoundedRect(margin - 2, margin + 6 * cell - 2, 15 * cell + 4, 3 * cell + 4, 10, Lines);
            foreach (var (x, y) in new[] { (0, 0), (9, 0), (0, 9), (9, 9) })
                c.RoundedRect(margin + x * cell + 4, margin + y * cell + 4, 6 * cell - 8, 6 * cell - 8, 28, EmptyCorner);
        });
    }

    /// <summary>A square tile, tinted by its image.</summary>
    public static Sprite Tile => Shapes.Cached("tile", 96, 96, c => c.RoundedRect(0, 0, 96, 96, 12, Color.White));

    /// <summary>The thin edge of a square, drawn over its tile.</summary>
    public static Sprite TileEdge => Shapes.Cached("tile edge", 96, 96, c => c.RoundedRectOutline(1, 1, 94, 94, 12, 3, Palette.Ink.WithAlpha(0.14f)));

    /// <summary>A star for safe squares, tinted by its image.</summary>
    public static Sprite Star => Shapes.Star(96);

    /// <summary>A yard: the colour with a white court and four spots for the pieces at home.</summary>
    public static Sprite Yard(PieceColor color)
    {
        var paint = SeatColors.Paint(color);
        var px = (int)(6 * BoardLayout.Cell * Fine);
        return Shapes.Cached($"yard {color}", px, px, c =>
        {
            var cell = BoardLayout.Cell * Fine;
            c.RoundedRect(4, 4, px - 8, px - 8, 36, paint.Shade(-0.18f));
            c.RoundedRect(4, 4, px - 8, px - 16, 36, paint.Shade(0.12f), paint);
            c.RoundedRect(cell, cell, 4 * cell, 4 * cell, 30, paint.Shade(-0.22f));
            c.RoundedRect(cell, cell, 4 * cell, 4 * cell - 6, 30, Palette.Card);
            foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var (x, y) = (px / 2f + dx * cell, px / 2f + dy * cell);
                c.Circle(x, y + 3, cell * 0.42f, paint.Shade(-0.25f));
                c.Circle(x, y, cell * 0.42f, paint.Shade(0.35f));
                c.Circle(x, y, cell * 0.3f, paint.Shade(0.55f));
            }
        });
    }

    /// <summary>A colour's triangle of the centre, apex up, tinted by its image.</summary>
    public static Sprite Triangle => Shapes.Cached("centre triangle", 288, 144, c =>
        c.Polygon([new Vector2(0, 144), new Vector2(288, 144), new Vector2(144, 0)], Color.White));

    /// <summary>A small arrow at a start square, pointing up (the way out of the yard).</summary>
    public static Sprite Arrow => Shapes.Cached("start arrow", 64, 64, c =>
        c.Polygon([new Vector2(32, 6), new Vector2(58, 34), new Vector2(42, 34), new Vector2(42, 58), new Vector2(22, 58), new Vector2(22, 34), new Vector2(6, 34)], Color.White));
}
