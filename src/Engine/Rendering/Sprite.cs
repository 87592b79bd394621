namespace Marrowdice.Engine.Rendering;

/// <summary>
/// A picture an image can show: decoded from PNG/JPEG bytes, or painted by code on first use.
/// Headless nothing is painted, so a sprite is only its name and size.
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelBuffer>? _painter;
    private PixelBuffer? _pixels;

    private Sprite(string name, int width, int height, PixelBuffer? pixels, Func<PixelBuffer>? painter)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        _painter = painter;
    }

    /// <summary>The picture's name, which tests compare.</summary>
    public string Name { get; }

    /// <summary>Natural width in canvas units.</summary>
    public int Width { get; }

    /// <summary>Natural height in canvas units.</summary>
    public int Height { get; }

    /// <summary>True once the pixels are at hand (decoded, or painted).</summary>
    public bool IsPainted => _pixels is not null;

    /// <summary>The pixels, painted now if they were not yet.</summary>
    public PixelBuffer Pixels => _pixels ??= _painter!();

    /// <summary>A place for a drawing host to keep its texture.</summary>
    public object? HostTexture { get; set; }

    /// <summary>A picture from pixels in memory.</summary>
    public static Sprite FromPixels(string name, PixelBuffer pixels) => new(name, pixels.Width, pixels.Height, pixels, null);

    /// <summary>A picture painted by code the first time it is drawn.</summary>
    public static Sprite Painted(string name, int width, int height, Func<PixelBuffer> paint) => new(name, width, height, null, paint);

    /// <summary>Widest and tallest picture decoded: 4096 x 4096 pixels take 64 MiB once decoded.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Decodes PNG or JPEG bytes; none when they are not a picture, or (logged) when their header gives more than
    /// <see cref="MaxSide"/> pixels a side, since a small file can claim a picture of gigabytes.
    /// </summary>
    public static Sprite? Decode(string name, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var data = bytes.ToArray();
            if (StbImageSharp.ImageInfo.FromStream(new MemoryStream(data)) is not { } info) return null;
            if (info.Width > MaxSide || info.Height > MaxSide)
            {
                Debug.LogWarning($"Picture {name} is {info.Width} x {info.Height} pixels, more than {MaxSide} x {MaxSide}; it is not decoded.");
                return null;
            }
            var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return FromPixels(name, new PixelBuffer(image.Width, image.Height, image.Data));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    public override string ToString() => Name;
}
