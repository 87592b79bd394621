namespace Marrowdice.Game.Art;

/// <summary>The dice: six faces with pips, the neutral face, and the backgrounds of the dice panel.</summary>
public static class DiceArt
{
    public const int FaceSize = 160;

    // Pip positions on a 3 x 3 grid (-1, 0, 1), for faces 1 to 6.
    private static readonly (int X, int Y)[][] Pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    /// <summary>Face k shows the number k + 1.</summary>
    public static Sprite[] Faces { get; } = Enumerable.Range(0, 6).Select(k => Face($"dice {k + 1}", Pips[k], Palette.Ink)).ToArray();

    /// <summary>The face shown before any roll.</summary>
    public static Sprite Neutral { get; } = Face("dice neutral", [(-1, -1), (0, 0), (1, 1)], Palette.Disabled);

    /// <summary>The panel behind the dice, in a colour.</summary>
    public static Sprite Panel(Color color) => Shapes.Cached($"dice panel {color}", 150, 150, c =>
    {
        c.RoundedRect(0, 0, 150, 150, 34, color.Shade(-0.3f));
        c.RoundedRect(0, 0, 150, 142, 34, color.Shade(0.25f), color);
    });

    private static Sprite Face(string name, (int X, int Y)[] pips, Color pip) => Shapes.Cached(name, FaceSize, FaceSize, c =>
    {
        c.RoundedRect(4, 8, FaceSize - 8, FaceSize - 10, 30, new Color(0.78f, 0.76f, 0.86f));
        c.RoundedRect(4, 4, FaceSize - 8, FaceSize - 12, 30, Color.White, Color.Hex("#F2EFF8"));
        foreach (var (x, y) in pips)
        {
            var (cx, cy) = (FaceSize / 2f + x * 40, FaceSize / 2f - 4 + y * 40);
            c.Circle(cx, cy + 1.5f, 14, pip.Shade(-0.3f));
            c.Circle(cx, cy, 14, x == 0 && y == 0 && pips.Length == 1 ? Palette.Red : pip);
        }
    });
}
