using System.Numerics;
using Marrowdice.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>The mark of the widget the keyboard has chosen: a rounded white ring with a dark edge, a little outside its rectangle, readable on light and dark alike.</summary>
internal static class FocusRing
{
    // Canvas units.
    private const float Gap = 8, EdgeWidth = 16, BandWidth = 9, Corner = 40;
    private const int Segments = 12;

    private static readonly Raylib_cs.Color Dark = new(24, 22, 40, 230);
    private static readonly Raylib_cs.Color Band = new(255, 255, 255, 255);

    public static void Draw(in DrawCommand c)
    {
        var size = c.Size + new Vector2(2 * Gap);
        var rect = new Rectangle(c.Centre.X - size.X / 2, -c.Centre.Y - size.Y / 2, size.X, size.Y);
        var roundness = Math.Min(1f, 2 * Corner / Math.Max(1f, Math.Min(size.X, size.Y)));
        DrawRectangleRoundedLinesEx(rect, roundness, Segments, EdgeWidth, Dark);
        DrawRectangleRoundedLinesEx(rect, roundness, Segments, BandWidth, Band);
    }
}
