using System.Numerics;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// Where the reference canvas sits in a window: scaled to fit, centred, whole pixels, bars around it.
/// Converts between canvas units (origin at the centre, y up) and window pixels (origin top-left, y down).
/// </summary>
public readonly record struct CanvasViewport(int X, int Y, int Width, int Height, float Scale)
{
    /// <summary>The largest canvas that fits a window of the given size.</summary>
    public static CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Max(0, MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight));
        var width = (int)MathF.Round(Canvas.ReferenceWidth * scale);
        var height = (int)MathF.Round(Canvas.ReferenceHeight * scale);
        return new CanvasViewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 ToWindow(Vector2 canvas) =>
        new(X + (canvas.X + Canvas.ReferenceWidth / 2) * Scale, Y + (Canvas.ReferenceHeight / 2 - canvas.Y) * Scale);

    /// <summary>The canvas point under a window pixel.</summary>
    public Vector2 ToCanvas(Vector2 window) =>
        Scale <= 0
            ? Vector2.Zero
            : new((window.X - X) / Scale - Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2 - (window.Y - Y) / Scale);

    /// <summary>The window pixels covered by a canvas rectangle (centre and size), rounded outwards.</summary>
    public PixelRect ToWindow(Vector2 centre, Vector2 size)
    {
        var topLeft = ToWindow(centre + new Vector2(-size.X, size.Y) / 2);
        var bottomRight = ToWindow(centre + new Vector2(size.X, -size.Y) / 2);
        return PixelRect.FromEdges((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y),
            (int)MathF.Ceiling(bottomRight.X), (int)MathF.Ceiling(bottomRight.Y));
    }

    /// <summary>The pixels the canvas covers.</summary>
    public PixelRect Area => new(X, Y, Width, Height);
}

/// <summary>A rectangle of whole window pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect FromEdges(int left, int top, int right, int bottom) =>
        new(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));

    /// <summary>The part both rectangles cover (empty when they do not meet).</summary>
    public PixelRect Intersect(PixelRect other) =>
        FromEdges(Math.Max(X, other.X), Math.Max(Y, other.Y),
            Math.Min(X + Width, other.X + other.Width), Math.Min(Y + Height, other.Y + other.Height));
}
