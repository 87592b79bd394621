using Marrowdice.Game.Board;

namespace Marrowdice.Game.Art;

/// <summary>
/// The colour-blind marks: a shape for each colour, white with a dark rim, so that pieces, start squares and home
/// columns tell the seats apart without their colour.
/// </summary>
public static class MarkArt
{
    public enum MarkShape { Circle, Square, Triangle, Diamond }

    private const int Size = 64;
    private const float Rim = 7;

    /// <summary>The shape of a colour's marks: circle, square, triangle and diamond in the colours' order.</summary>
    public static MarkShape ShapeOf(PieceColor color) => (MarkShape)(int)color;

    /// <summary>A colour's mark.</summary>
    public static Sprite Mark(PieceColor color)
    {
        var shape = ShapeOf(color);
        return Shapes.Cached($"mark {shape}", Size, Size, c =>
        {
            Paint(c, shape, Size / 2f - 1, Palette.Ink);
            Paint(c, shape, Size / 2f - 1 - Rim, Color.White);
        });
    }

    // The shape of half-width r about the picture's centre; a smaller r inside a larger one leaves the rim.
    private static void Paint(PixelCanvas c, MarkShape shape, float r, Color color)
    {
        const float m = Size / 2f;
        switch (shape)
        {
            case MarkShape.Circle:
                c.Circle(m, m, r, color);
                break;
            case MarkShape.Square:
                c.RoundedRect(m - r * 0.86f, m - r * 0.86f, r * 1.72f, r * 1.72f, r * 0.12f, color);
                break;
            case MarkShape.Triangle:
                // Centred on its centroid, so the rim is as thick on every side.
                c.Polygon([new Vector2(m, m - r * 1.1f), new Vector2(m + r * 1.05f, m + r * 0.72f), new Vector2(m - r * 1.05f, m + r * 0.72f)], color);
                break;
            default:
                c.Polygon([new Vector2(m, m - r), new Vector2(m + r, m), new Vector2(m, m + r), new Vector2(m - r, m)], color);
                break;
        }
    }
}
