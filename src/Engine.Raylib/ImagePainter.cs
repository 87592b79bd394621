using System.Numerics;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Marrowdice.Engine.Raylib;

/// <summary>Draws images: pictures (uploaded once, on first use) or plain rectangles, turned, tinted and partly filled.</summary>
internal sealed unsafe class ImagePainter(Logger log) : IDisposable
{
    private readonly List<Texture2D> _uploaded = new();
    private readonly HashSet<Sprite> _unpainted = new();

    private Texture2D? _white;

    /// <summary>
    /// Paints the pictures of a frame that are not painted yet side by side on the thread pool, so that a new
    /// screen's first frame waits for its slowest picture rather than for all of them in turn.
    /// </summary>
    public void PaintNew(IReadOnlyList<DrawCommand> commands)
    {
        _unpainted.Clear();
        for (var i = 0; i < commands.Count; i++)
            if (commands[i] is { Kind: DrawKind.Image, Sprite: { IsPainted: false } sprite }) _unpainted.Add(sprite);
        if (_unpainted.Count < 2) return;
        Parallel.ForEach(_unpainted, sprite =>
        {
            // A picture that fails here fails again when it is uploaded, which logs it.
            try { _ = sprite.Pixels; }
            catch (Exception) { }
        });
    }

    // Raylib's own 1x1 white texture (there once the window is): a plain rectangle is the white picture tinted.
    private Texture2D White => _white ??= new Texture2D
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Draw(in DrawCommand c)
    {
        var texture = TextureOf(c.Sprite);
        var size = c.PreserveAspect && c.Sprite is { } sprite ? Fit(c.Size, sprite) : c.Size;
        var tint = c.Color.ToRaylib();
        var (w, h) = (size.X, size.Y);
        // Canvas y points up and Raylib's down; a counter-clockwise turn on the canvas is a negative one here.
        var centre = new Vector2(c.Centre.X, -c.Centre.Y);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
                source.Width *= c.FillAmount;
                DrawTexturePro(texture, source, new Rectangle(centre, w * c.FillAmount, h), new Vector2(w / 2, h / 2), -c.Rotation, tint);
                break;
            case FillMethod.Vertical:
                // The visible part grows from the bottom edge.
                source.Y = texture.Height * (1 - c.FillAmount);
                source.Height *= c.FillAmount;
                DrawTexturePro(texture, source, new Rectangle(centre, w, h * c.FillAmount),
                    new Vector2(w / 2, h * c.FillAmount - h / 2), -c.Rotation, tint);
                break;
            case FillMethod.Radial360 when c.FillAmount < 1:
                RadialFill.Draw(texture, centre, size, c.Rotation, c.FillAmount, c.FillClockwise, tint);
                break;
            default:
                DrawTexturePro(texture, source, new Rectangle(centre, w, h), new Vector2(w / 2, h / 2), -c.Rotation, tint);
                break;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded) UnloadTexture(texture);
        _uploaded.Clear();
    }

    private Texture2D TextureOf(Sprite? sprite)
    {
        if (sprite is null) return White;
        // A sprite outlives windows (pictures are cached by the game); a texture of another painter is not ours to use.
        if (sprite.HostTexture is UploadedTexture uploaded && uploaded.Owner == this) return uploaded.Texture;
        var texture = Upload(sprite);
        sprite.HostTexture = new UploadedTexture(this, texture);
        return texture;
    }

    private Texture2D Upload(Sprite sprite)
    {
        PixelBuffer pixels;
        try
        {
            pixels = sprite.Pixels;
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Picture '{sprite.Name}' could not be painted: {e.Message}");
            return White;
        }
        Texture2D texture;
        fixed (byte* data = pixels.Rgba)
        {
            texture = LoadTextureFromImage(new Image
            {
                Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        _uploaded.Add(texture);
        return texture;
    }

    private static Vector2 Fit(Vector2 box, Sprite sprite)
    {
        var scale = MathF.Min(box.X / sprite.Width, box.Y / sprite.Height);
        return new Vector2(sprite.Width, sprite.Height) * scale;
    }

    private sealed record UploadedTexture(ImagePainter Owner, Texture2D Texture);
}
