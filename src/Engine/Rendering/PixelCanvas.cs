using System.Numerics;

namespace Marrowdice.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into a picture, for procedural sprites. Pixel coordinates: x to the right, y down.
/// Every shape is a signed distance (negative inside); a pixel is covered by how far inside its centre lies.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height) => Buffer = new PixelBuffer(width, height);

    public PixelBuffer Buffer { get; }
    public int Width => Buffer.Width;
    public int Height => Buffer.Height;

    /// <summary>A shape given by its signed distance, painted with a colour per point, within a bounding box.</summary>
    public PixelCanvas Shape(Func<Vector2, float> distance, (float X0, float Y0, float X1, float Y1) bounds, Func<Vector2, Color> paint)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X0 - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y0 - 1));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.X1 + 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Y1 + 1));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
            if (coverage > 0) Buffer.Blend(x, y, paint(p), coverage);
        }
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Shape(p => EllipseDistance(p - new Vector2(cx, cy), rx, ry), (cx - rx, cy - ry, cx + rx, cy + ry), _ => c);

    /// <summary>A circle outline of the given thickness, centred on radius r.</summary>
    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness / 2,
            (cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness), _ => c);

    /// <summary>A rounded rectangle with its top-left corner at (x, y).</summary>
    public PixelCanvas RoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        RoundedRect(x, y, w, h, radius, c, c);

    /// <summary>A rounded rectangle filled with a vertical gradient from top to bottom.</summary>
    public PixelCanvas RoundedRect(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        var r = Math.Min(radius, Math.Min(half.X, half.Y));
        return Shape(p => RoundedBoxDistance(p - centre, half, r), (x, y, x + w, y + h),
            p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y) / h, 0, 1)));
    }

    /// <summary>The outline of a rounded rectangle.</summary>
    public PixelCanvas RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        var r = Math.Min(radius, Math.Min(half.X, half.Y));
        return Shape(p => MathF.Abs(RoundedBoxDistance(p - centre, half, r) + thickness / 2) - thickness / 2,
            (x, y, x + w, y + h), _ => c);
    }

    /// <summary>A thick line with round ends.</summary>
    public PixelCanvas Line(Vector2 a, Vector2 b, float width, Color c) =>
        Shape(p => SegmentDistance(p, a, b) - width / 2,
            (MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width),
            _ => c);

    /// <summary>A filled polygon (any simple outline, in either winding).</summary>
    public PixelCanvas Polygon(IReadOnlyList<Vector2> points, Color c) => Polygon(points, _ => c);

    /// <summary>A filled polygon painted with a colour per point.</summary>
    public PixelCanvas Polygon(IReadOnlyList<Vector2> points, Func<Vector2, Color> paint)
    {
        var bounds = (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
        return Shape(p => PolygonDistance(p, points), bounds, paint);
    }

    /// <summary>A star with the given number of points; rotation in degrees, 0 puts a point straight up.</summary>
    public PixelCanvas Star(float cx, float cy, float outer, float inner, int points, float rotation, Color c) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotation), c);

    /// <summary>The corners of a star outline.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotation)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = (rotation - 90 + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return result;
    }

    private static float EllipseDistance(Vector2 p, float rx, float ry)
    {
        if (rx == ry) return p.Length() - rx;
        // Scaled-circle distance: exact enough for the small ellipses of the art.
        var k = new Vector2(p.X / rx, p.Y / ry).Length();
        return (k - 1) * MathF.Min(rx, ry);
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, IReadOnlyList<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) &&
                p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
