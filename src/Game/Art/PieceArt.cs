using Marrowdice.Game.Board;

namespace Marrowdice.Game.Art;

/// <summary>The pawns, their shadow, the selectable glow and the ghost step.</summary>
public static class PieceArt
{
    public const int PawnWidth = 72, PawnHeight = 92;

    /// <summary>How far above a piece's point its pawn's picture is centred, in board units.</summary>
    public const float PawnRise = 9;

    /// <summary>How far above a piece's point its pawn's head is centred, in board units (the colour-blind mark sits there).</summary>
    public const float HeadRise = PawnRise + 10.4f;

    /// <summary>
    /// A pawn of a colour: a dark outline that reads on every colour (its own square's too), a darker rim, a rounded
    /// body and head, and a gloss.
    /// </summary>
    public static Sprite Pawn(PieceColor color)
    {
        var paint = SeatColors.Paint(color);
        return Shapes.Cached($"pawn {color}", PawnWidth, PawnHeight, c =>
        {
            PaintBody(c, 0, Palette.Ink.WithAlpha(0.85f));
            PaintBody(c, 3.5f, paint.Shade(-0.45f));
            PaintBody(c, 6.5f, paint);
            c.Ellipse(27, 28, 6, 9, Color.White.WithAlpha(0.65f));
            c.Ellipse(24, 62, 4, 9, Color.White.WithAlpha(0.35f));
        });
    }

    /// <summary>A soft oval under a pawn.</summary>
    public static Sprite Shadow => Shapes.Cached("pawn shadow", 80, 30, c =>
    {
        c.Ellipse(40, 15, 38, 13, Color.Black.WithAlpha(0.12f));
        c.Ellipse(40, 15, 28, 9, Color.Black.WithAlpha(0.22f));
    });

    /// <summary>The ring of light under a piece the roll may move.</summary>
    public static Sprite Glow => Shapes.Cached("piece glow", 96, 96, c =>
    {
        // Orange, so it stands out on the white squares and yards as on the coloured ones.
        c.Circle(48, 48, 46, Palette.Accent.WithAlpha(0.3f));
        c.Ring(48, 48, 40, 8, Palette.Accent);
        c.Ring(48, 48, 31, 3, Color.White);
    });

    /// <summary>The faint mark a moving piece leaves on the square it left.</summary>
    public static Sprite Ghost => Shapes.Circle(48);

    // The pawn's outline grown by `inset` pixels less; an inset of 0 is the rim.
    private static void PaintBody(PixelCanvas c, float inset, Color color)
    {
        c.Ellipse(36, 78, 33 - inset, 12 - inset * 0.8f, color);
        c.Polygon([new Vector2(14 + inset, 78), new Vector2(27 + inset, 36), new Vector2(45 - inset, 36), new Vector2(58 - inset, 78)], color);
        c.Ellipse(36, 40, 17 - inset * 0.7f, 6 - inset * 0.4f, color);
        c.Circle(36, 24, 20 - inset, color);
    }
}
