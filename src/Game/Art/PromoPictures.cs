namespace Marrowdice.Game.Art;

/// <summary>
/// The pictures of the game's own promotions, painted by code at half the size they are shown at (the default
/// window is half the reference canvas): scenes of pawns, dice, the board and a trophy.
/// </summary>
public static class PromoPictures
{
    private const int Width = 420, Height = 336;

    /// <summary>Four pawns of the four colours side by side, with a dice: a match for friends on one screen.</summary>
    public static Sprite PassAndPlay => Shapes.Cached("promo pass-and-play", Width, Height, c =>
    {
        Backdrop(c, Color.Hex("#FFE9A6"), Color.Hex("#FFB45E"));
        c.Ellipse(210, 268, 190, 34, Palette.Shadow);
        Color[] colours = [Palette.Yellow, Palette.Green, Palette.Blue, Palette.Red];
        for (var i = 0; i < colours.Length; i++) PromoPainter.Pawn(c, 75 + i * 90, 270, 150 + (i % 2) * 16, colours[i]);
        PromoPainter.Dice(c, 350, 90, 74, 6);
        PromoPainter.Sparkle(c, 60, 70, 16, Palette.OnDark);
        PromoPainter.Sparkle(c, 250, 44, 11, Palette.OnDark);
    });

    /// <summary>Two dice and a pawn facing the computer's pawns.</summary>
    public static Sprite VersusComputer => Shapes.Cached("promo versus-computer", Width, Height, c =>
    {
        Backdrop(c, Color.Hex("#8CC4FF"), Color.Hex("#3F6FE0"));
        c.Ellipse(210, 276, 196, 30, Palette.Shadow);
        PromoPainter.Pawn(c, 92, 276, 190, Palette.Yellow);
        PromoPainter.Dice(c, 210, 190, 96, 6);
        PromoPainter.Dice(c, 226, 84, 70, 5);
        PromoPainter.Pawn(c, 316, 270, 120, Palette.Green);
        PromoPainter.Pawn(c, 366, 276, 130, Palette.Red);
        PromoPainter.Sparkle(c, 46, 60, 15, Palette.OnDark);
        PromoPainter.Sparkle(c, 372, 62, 12, Palette.OnDark);
    });

    /// <summary>A golden trophy among stars and coins.</summary>
    public static Sprite Tournament => Shapes.Cached("promo tournaments", Width, Height, c =>
    {
        Backdrop(c, Palette.BackgroundTop.Shade(0.25f), Palette.BackgroundBottom);
        c.Ellipse(210, 292, 150, 24, Palette.Shadow);
        PromoPainter.Trophy(c, 210, 160, 230);
        PromoPainter.Coin(c, 82, 262, 34);
        PromoPainter.Coin(c, 124, 282, 26);
        PromoPainter.Coin(c, 336, 270, 32);
        PromoPainter.Sparkle(c, 74, 84, 20, Palette.Yellow);
        PromoPainter.Sparkle(c, 348, 70, 16, Palette.Yellow);
        PromoPainter.Sparkle(c, 360, 176, 10, Palette.OnDark);
        PromoPainter.Sparkle(c, 58, 180, 9, Palette.OnDark);
    });

    /// <summary>The cross-shaped board with its four coloured yards and a few pawns on it.</summary>
    public static Sprite ClassicBoard => Shapes.Cached("promo classic-board", Width, Height, c =>
    {
        Backdrop(c, Color.Hex("#A8EDB4"), Color.Hex("#23A047"));
        PromoPainter.Board(c, 210, 168, 270);
        PromoPainter.Pawn(c, 150, 190, 62, Palette.Blue);
        PromoPainter.Pawn(c, 268, 154, 62, Palette.Yellow);
        PromoPainter.Dice(c, 372, 270, 60, 6);
        PromoPainter.Sparkle(c, 44, 56, 14, Palette.OnDark);
    });

    /// <summary>A pawn on a rounded tile, for banners.</summary>
    public static Sprite PawnIcon => Shapes.Cached("promo icon pawn", 120, 120, c =>
    {
        c.RoundedRect(0, 0, 120, 120, 28, Color.Hex("#FFE9A6"), Color.Hex("#FFB45E"));
        PromoPainter.Pawn(c, 46, 102, 78, Palette.Red);
        PromoPainter.Pawn(c, 80, 104, 70, Palette.Blue);
    });

    /// <summary>A dice on a rounded tile, for banners.</summary>
    public static Sprite DiceIcon => Shapes.Cached("promo icon dice", 120, 120, c =>
    {
        c.RoundedRect(0, 0, 120, 120, 28, Palette.BackgroundTop.Shade(0.25f), Palette.BackgroundBottom);
        PromoPainter.Dice(c, 60, 60, 70, 5);
    });

    /// <summary>A close button: a white cross on a dark disc.</summary>
    public static Sprite CloseIcon => Shapes.Cached("promo close", 100, 100, c =>
    {
        c.Circle(50, 50, 48, Palette.Ink.WithAlpha(0.85f));
        c.Ring(50, 50, 45, 4, Palette.OnDark.WithAlpha(0.6f));
        c.Line(new(34, 34), new(66, 66), 9, Palette.OnDark);
        c.Line(new(66, 34), new(34, 66), 9, Palette.OnDark);
    });

    private static void Backdrop(PixelCanvas c, Color top, Color bottom)
    {
        c.RoundedRect(0, 0, c.Width, c.Height, 30, top, bottom);
        // Soft light discs give the flat backdrop some depth.
        c.Circle(c.Width * 0.82f, c.Height * 0.18f, c.Height * 0.34f, Palette.OnDark.WithAlpha(0.12f));
        c.Circle(c.Width * 0.12f, c.Height * 0.95f, c.Height * 0.4f, Palette.OnDark.WithAlpha(0.08f));
    }
}
