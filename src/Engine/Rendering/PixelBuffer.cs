namespace Marrowdice.Engine.Rendering;

/// <summary>A picture in memory: RGBA bytes, straight alpha, rows from the top.</summary>
public sealed class PixelBuffer
{
    public PixelBuffer(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The colour at a pixel (x to the right, y down).</summary>
    public Color this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Blends a colour over a pixel with the given coverage (0..1), "source over".</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var dstA = Rgba[i + 3] / 255f;
        var outA = a + dstA * (1 - a);
        if (outA <= 0) return;
        Rgba[i] = Channel((c.R * a + Rgba[i] / 255f * dstA * (1 - a)) / outA);
        Rgba[i + 1] = Channel((c.G * a + Rgba[i + 1] / 255f * dstA * (1 - a)) / outA);
        Rgba[i + 2] = Channel((c.B * a + Rgba[i + 2] / 255f * dstA * (1 - a)) / outA);
        Rgba[i + 3] = Channel(outA);
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
