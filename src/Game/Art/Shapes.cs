using System.Collections.Concurrent;

namespace Marrowdice.Game.Art;

/// <summary>
/// White procedural shapes, tinted by the image that shows them, cached by size so each is painted once.
/// </summary>
public static class Shapes
{
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    /// <summary>A sprite painted once per key.</summary>
    public static Sprite Cached(string key, int width, int height, Action<PixelCanvas> paint) =>
        Cache.GetOrAdd(key, k => Sprite.Painted(k, width, height, () =>
        {
            var canvas = new PixelCanvas(width, height);
            paint(canvas);
            return canvas.Buffer;
        }));

    /// <summary>A white rounded rectangle.</summary>
    public static Sprite RoundedBox(int width, int height, int radius) =>
        Cached($"box {width}x{height} r{radius}", width, height, c => c.RoundedRect(0, 0, width, height, radius, Color.White));

    /// <summary>A white rounded rectangle with a soft darker bottom edge, for buttons and cards.</summary>
    public static Sprite RaisedBox(int width, int height, int radius) =>
        Cached($"raised {width}x{height} r{radius}", width, height, c =>
        {
            c.RoundedRect(0, 0, width, height, radius, new Color(0.72f, 0.72f, 0.78f));
            c.RoundedRect(0, 0, width, height - Math.Max(4, height / 12), radius, Color.White, new Color(0.94f, 0.94f, 0.96f));
        });

    /// <summary>A white disc.</summary>
    public static Sprite Circle(int diameter) =>
        Cached($"circle {diameter}", diameter, diameter, c => c.Circle(diameter / 2f, diameter / 2f, diameter / 2f, Color.White));

    /// <summary>A white ring.</summary>
    public static Sprite Ring(int diameter, int thickness) =>
        Cached($"ring {diameter} t{thickness}", diameter, diameter,
            c => c.Ring(diameter / 2f, diameter / 2f, (diameter - thickness) / 2f, thickness, Color.White));

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star(int size) =>
        Cached($"star {size}", size, size, c => c.Star(size / 2f, size / 2f * 1.06f, size * 0.48f, size * 0.2f, 5, 0, Color.White));

    /// <summary>A full-size vertical gradient, for backgrounds.</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom) =>
        Cached($"gradient {width}x{height} {top} {bottom}", width, height, c => c.RoundedRect(0, 0, width, height, 0, top, bottom));
}
