/*
 * Checks that outlines drawn into a small bitmap give each pixel a coverage from 0 to 255
 * according to how much of it lies inside. One test draws squares and reads single pixels through
 * At; the other draws slanted and curved shapes and compares the summed coverage with the known
 * area. A shape is drawn with MoveTo and then line or curve calls, and Coverage is read last.
 */
using System.Numerics;
using Marrowdice.Engine.Raylib.Text;

namespace Marrowdice.Host.Tests;

public sealed class GlyphRasterizerTests
{
    private const int Size = 10;

    private static void Square(GlyphRasterizer r, float x0, float y0, float x1, float y1, bool clockwise)
    {
        // Both orders visit the same corners, so only the winding differs; that is what makes an
        // inner square a hole or a filled overlap.
        Vector2[] corners = clockwise ? [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)] : [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        r.MoveTo(corners[0]);
        foreach (var corner in corners.Skip(1)) r.LineTo(corner);
        r.ClosePath();
    }

    /// <summary>
    /// Coverage is stored row by row, so pixel (3, 2) is at index 23.
    /// </summary>
    private static byte At(byte[] coverage, int x, int y) => coverage[y * Size + x];

    // Pixel coverage at the edges of shapes: squares (left, top, right, bottom, 1 clockwise or 0 the other way), pixel -> coverage (0 to 255).
    public static TheoryData<string, float[][], int, int, int> Pixels => new()
    {
        { "inside a square", [[2, 2, 6, 6, 1]], 3, 3, 255 },
        { "outside a square", [[2, 2, 6, 6, 1]], 7, 3, 0 },
        { "left of a square", [[2, 2, 6, 6, 1]], 1, 3, 0 },
        { "half over a left edge", [[2.5f, 2, 6, 6, 1]], 2, 3, 128 },
        { "half over a right edge", [[2, 2, 6.5f, 6, 1]], 6, 3, 128 },
        { "a quarter over a corner", [[2.5f, 2.5f, 6, 6, 1]], 2, 2, 64 },
        { "either winding fills", [[2, 2, 6, 6, 0]], 4, 4, 255 },
        { "a hole wound the other way", [[1, 1, 9, 9, 1], [3, 3, 7, 7, 0]], 5, 5, 0 },
        { "the ring round the hole", [[1, 1, 9, 9, 1], [3, 3, 7, 7, 0]], 2, 5, 255 },
        { "two overlapping contours", [[1, 1, 6, 6, 1], [4, 4, 9, 9, 1]], 5, 5, 255 },
        { "a square up to the right border", [[5, 2, 10, 6, 1]], 9, 3, 255 },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void CoversEachPixelByTheShareOfItInside(string shape, float[][] squares, int x, int y, int expected)
    {
        var rasterizer = new GlyphRasterizer(Size, Size);
        foreach (var q in squares) Square(rasterizer, q[0], q[1], q[2], q[3], q[4] > 0);
        var coverage = rasterizer.Coverage();
        // The margin of 1 allows for rounding: half a pixel is 127.5 and a quarter is 63.75. Where
        // two contours overlap, the coverage must stop at 255 and not add up.
        Assert.True(Math.Abs(At(coverage, x, y) - expected) <= 1, $"{shape}: pixel ({x}, {y}) is {At(coverage, x, y)}, not {expected}");
    }

    [Fact]
    public void CurvesAndSlantedEdgesCoverTheirArea()
    {
        // A triangle of area 24, and a circle of radius 4 drawn with four quarter curves: its lines lose a little of 16 pi.
        var triangle = new GlyphRasterizer(Size, Size);
        // The contour is left open on purpose of the check: the full area of 8 x 6 / 2 = 24 is
        // reached only if the last edge back to the start is supplied.
        triangle.MoveTo(new(1, 1));
        triangle.LineTo(new(9, 1));
        triangle.LineTo(new(1, 7));
        Assert.Equal(24, triangle.Coverage().Sum(c => c / 255f), 0.2f);

        var circle = new GlyphRasterizer(Size, Size);
        // The usual distance of the control points for a quarter circle, 0.5523 times the radius
        // of 4.
        const float k = 0.5523f * 4;
        circle.MoveTo(new(9, 5));
        circle.CubicTo(new(9, 5 + k), new(5 + k, 9), new(5, 9));
        circle.CubicTo(new(5 - k, 9), new(1, 5 + k), new(1, 5));
        circle.CubicTo(new(1, 5 - k), new(5 - k, 1), new(5, 1));
        circle.CubicTo(new(5 + k, 1), new(9, 5 - k), new(9, 5));
        Assert.Equal(16 * MathF.PI, circle.Coverage().Sum(c => c / 255f), 0.7f);

        var lens = new GlyphRasterizer(Size, Size);
        lens.MoveTo(new(1, 5));
        // The control point lies above the bitmap, but the curve itself only rises to (5 - 6 + 5)
        // / 4 = 1, so the shape stays inside.
        lens.QuadTo(new(5, -3), new(9, 5));
        lens.QuadTo(new(5, 13), new(1, 5));
        // Each half is a parabolic segment of base 8 and height 4: two thirds of 8 x 4, twice.
        Assert.Equal(2 * 2 / 3f * 32, lens.Coverage().Sum(c => c / 255f), 0.3f);
    }
}
