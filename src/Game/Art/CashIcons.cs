namespace Marrowdice.Game.Art;

/// <summary>Small pictures of the cash match: the clock, the missed-turn heart, the coin, the signal bars and the safe-square sparkle.</summary>
public static class CashIcons
{
    /// <summary>A round clock face at ten past ten.</summary>
    public static Sprite Clock => Shapes.Cached("cash clock", 96, 96, c =>
    {
        c.Circle(48, 48, 44, Color.White);
        c.Circle(48, 48, 34, Palette.Ink);
        c.Line(new Vector2(48, 48), new Vector2(48, 24), 7, Color.White);
        c.Line(new Vector2(48, 48), new Vector2(66, 58), 7, Color.White);
        c.Circle(48, 48, 6, Palette.Yellow);
    });

    /// <summary>A heart, tinted by its image: one missed turn the seat may still have.</summary>
    public static Sprite Heart => Shapes.Cached("cash heart", 64, 64, c =>
    {
        c.Circle(21, 24, 15, Color.White);
        c.Circle(43, 24, 15, Color.White);
        c.Polygon([new Vector2(7.5f, 30), new Vector2(56.5f, 30), new Vector2(32, 57)], Color.White);
        c.Ellipse(18, 18, 5, 3.5f, Color.White.WithAlpha(0.55f));
    });

    /// <summary>A gold coin with the rupee sign's bars.</summary>
    public static Sprite Coin => Shapes.Cached("cash coin", 96, 96, c =>
    {
        c.Circle(48, 50, 44, Palette.Accent.Shade(-0.25f));
        c.Circle(48, 46, 44, Palette.Yellow);
        c.Ring(48, 46, 34, 5, Palette.Yellow.Shade(-0.18f));
        c.RoundedRect(32, 28, 32, 7, 3, Palette.Accent.Shade(-0.2f));
        c.RoundedRect(32, 40, 32, 7, 3, Palette.Accent.Shade(-0.2f));
        c.Line(new Vector2(40, 50), new Vector2(58, 68), 7, Palette.Accent.Shade(-0.2f));
    });

    /// <summary>Four rising bars of a signal.</summary>
    public static Sprite Signal => Shapes.Cached("cash signal", 64, 64, c =>
    {
        for (var i = 0; i < 4; i++) c.RoundedRect(6 + i * 14, 50 - i * 12, 10, 10 + i * 12, 3, Color.White);
    });

    /// <summary>A four-pointed sparkle with a soft halo, tinted by its image.</summary>
    public static Sprite Sparkle => Shapes.Cached("cash sparkle", 128, 128, c =>
    {
        c.Circle(64, 64, 60, Color.White.WithAlpha(0.25f));
        c.Star(64, 64, 60, 14, 4, 0, Color.White);
        c.Star(64, 64, 34, 8, 4, 45, Color.White.WithAlpha(0.8f));
    });
}
