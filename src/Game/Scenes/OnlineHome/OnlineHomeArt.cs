using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>The online home's own pictures: page icons, painted white for tinting, and the two faces of the withdrawal button.</summary>
internal static class OnlineHomeArt
{
    private const int Size = 128;

    /// <summary>A wallet: a rounded case with a clasp.</summary>
    public static Sprite Wallet => Shapes.Cached("icon wallet", Size, Size, c =>
    {
        c.RoundedRect(12, 28, 96, 76, 16, Color.White);
        c.RoundedRect(76, 50, 44, 32, 10, Color.White);
    });

    /// <summary>A house, for the home page.</summary>
    public static Sprite House => Shapes.Cached("icon house", Size, Size, c =>
    {
        c.Polygon([new(64, 10), new(122, 62), new(6, 62)], Color.White);
        c.RoundedRect(24, 56, 80, 60, 8, Color.White);
    });

    /// <summary>Three joined dots, for sharing.</summary>
    public static Sprite Share => Shapes.Cached("icon share", Size, Size, c =>
    {
        c.Line(new(36, 64), new(92, 32), 10, Color.White);
        c.Line(new(36, 64), new(92, 96), 10, Color.White);
        c.Circle(36, 64, 20, Color.White);
        c.Circle(92, 32, 18, Color.White);
        c.Circle(92, 96, 18, Color.White);
    });

    /// <summary>A clock face, for a match's minutes.</summary>
    public static Sprite Clock => Shapes.Cached("icon clock", Size, Size, c =>
    {
        c.Ring(64, 64, 50, 12, Color.White);
        c.Line(new(64, 64), new(64, 32), 10, Color.White);
        c.Line(new(64, 64), new(88, 76), 10, Color.White);
    });

    /// <summary>The withdrawal button while it can be used: raised and green.</summary>
    public static Sprite WithdrawEnabled(int width, int height) => Shapes.Cached($"withdraw on {width}x{height}", width, height, c =>
    {
        c.RoundedRect(0, 0, width, height, height / 2f, Palette.Go.Shade(-0.3f));
        c.RoundedRect(0, 0, width, height - 8, height / 2f, Palette.Go.Shade(0.15f), Palette.Go);
    });

    /// <summary>The withdrawal button while it cannot: flat, pale and outlined, so it does not look pressable.</summary>
    public static Sprite WithdrawDisabled(int width, int height) => Shapes.Cached($"withdraw off {width}x{height}", width, height, c =>
    {
        c.RoundedRect(0, 0, width, height, height / 2f, Palette.CardShade);
        c.RoundedRectOutline(0, 0, width, height, height / 2f, 5, Palette.Disabled);
    });
}
