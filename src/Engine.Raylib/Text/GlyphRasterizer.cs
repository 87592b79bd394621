using System.Numerics;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// Turns a glyph's outline into coverage: every edge adds the signed area it covers to an accumulation buffer, and a
/// running sum along each row gives how much of each pixel lies inside (non-zero winding, anti-aliased).
/// Points are in pixels, x to the right and y down; curves are cut into short lines.
/// </summary>
internal sealed class GlyphRasterizer
{
    // A curve is cut into lines that stray from it by well under a tenth of a pixel.
    private const float Flatness = 0.1f;

    private readonly int _width;
    private readonly int _height;
    private readonly float[] _area;
    private Vector2 _start;
    private Vector2 _pen;

    public GlyphRasterizer(int width, int height)
    {
        _width = width;
        _height = height;
        // One spare cell: an edge on the right border spills its remainder there.
        _area = new float[width * height + 2];
    }

    public void MoveTo(Vector2 p)
    {
        ClosePath();
        _start = _pen = p;
    }

    public void LineTo(Vector2 p)
    {
        Edge(_pen, p);
        _pen = p;
    }

    public void QuadTo(Vector2 control, Vector2 p)
    {
        var from = _pen;
        var steps = Steps((from - 2 * control + p).Length());
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            LineTo(u * u * from + 2 * u * t * control + t * t * p);
        }
    }

    public void CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        var from = _pen;
        var steps = Steps(MathF.Max((from - 2 * c1 + c2).Length(), (c1 - 2 * c2 + p).Length()) * 1.5f);
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            LineTo(u * u * u * from + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
        }
    }

    /// <summary>Ends the open contour with a line back to its start.</summary>
    public void ClosePath()
    {
        if (_pen != _start) Edge(_pen, _start);
        _pen = _start;
    }

    /// <summary>Coverage of each pixel, row by row, 0 (outside) to 255 (inside).</summary>
    public byte[] Coverage()
    {
        ClosePath();
        var coverage = new byte[_width * _height];
        var sum = 0f;
        for (var i = 0; i < coverage.Length; i++)
        {
            sum += _area[i];
            coverage[i] = (byte)(MathF.Min(1, MathF.Abs(sum)) * 255 + 0.5f);
        }
        return coverage;
    }

    // A curve cut into n lines strays from them by about its second difference over n², times a small constant.
    private static int Steps(float bend) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / Flatness)), 1, 64);

    /// <summary>Adds one edge's signed area, scanline by scanline, to the cells it crosses and the cell right of them.</summary>
    private void Edge(Vector2 p0, Vector2 p1)
    {
        if (MathF.Abs(p0.Y - p1.Y) < 1e-6f) return;
        var direction = 1f;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            direction = -1;
        }
        var slope = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        if (p0.Y < 0) x -= p0.Y * slope;
        var firstRow = Math.Max(0, (int)p0.Y);
        var endRow = Math.Min(_height, (int)MathF.Ceiling(p1.Y));
        for (var row = firstRow; row < endRow; row++)
        {
            var dy = MathF.Min(row + 1, p1.Y) - MathF.Max(row, p0.Y);
            var xNext = x + slope * dy;
            Span(row * _width, x, xNext, dy * direction);
            x = xNext;
        }
    }

    // The part of one scanline's edge from x to xNext, covering d of the row's height (signed by its direction).
    private void Span(int rowStart, float x, float xNext, float d)
    {
        var (x0, x1) = x < xNext ? (x, xNext) : (xNext, x);
        x0 = Math.Clamp(x0, 0, _width);
        x1 = Math.Clamp(x1, 0, _width);
        var left = (int)MathF.Floor(x0);
        var right = (int)MathF.Ceiling(x1);
        if (right <= left + 1)
        {
            // Within one cell: the area right of the edge's mean position belongs to that cell, the rest to the next.
            var inside = (x0 + x1) / 2 - left;
            Add(rowStart + left, d * (1 - inside));
            Add(rowStart + left + 1, d * inside);
            return;
        }
        var perX = 1 / (x1 - x0);
        var firstFrac = x0 - left;
        var a0 = 0.5f * perX * (1 - firstFrac) * (1 - firstFrac);
        var lastFrac = x1 - right + 1;
        var aLast = 0.5f * perX * lastFrac * lastFrac;
        Add(rowStart + left, d * a0);
        if (right == left + 2)
        {
            Add(rowStart + left + 1, d * (1 - a0 - aLast));
        }
        else
        {
            var a1 = perX * (1.5f - firstFrac);
            Add(rowStart + left + 1, d * (a1 - a0));
            for (var cell = left + 2; cell < right - 1; cell++) Add(rowStart + cell, d * perX);
            var a2 = a1 + (right - left - 3) * perX;
            Add(rowStart + right - 1, d * (1 - a2 - aLast));
        }
        Add(rowStart + right, d * aLast);
    }

    private void Add(int cell, float value)
    {
        if ((uint)cell < (uint)_area.Length) _area[cell] += value;
    }
}
