/*
 * Draws the stress scene's images and labels with direct Raylib calls. The constructor uploads a
 * texture for each distinct sprite, loads the font and measures the labels; Draw reuses all that
 * and works out only positions and colours. Loading and unloading need the Raylib window, so an
 * instance must be created after it opens and disposed before it closes.
 */
using System.Numerics;
using Marrowdice.Engine.Raylib;
using Marrowdice.Engine.Raylib.Text;
using Marrowdice.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Marrowdice.Bench;

/// <summary>
/// The stress scene drawn the way a plain Raylib program would: its own textures and font, positions computed
/// directly, text measured once. The yardstick for the engine's frame.
/// </summary>
internal sealed unsafe class PlainRaylibFrame : IDisposable
{
    private static readonly Color Bars = new(18, 18, 24, 255);

    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly Font _font;
    private readonly Vector2[] _labelOffsets;

    public PlainRaylibFrame()
    {
        foreach (var sprite in StressScene.Images.Select(i => i.Sprite).OfType<Sprite>().Distinct()) _textures[sprite] = Upload(sprite);
        // Characters 32 to 126, and 0x20B9 for the rupee sign in the labels; the font atlas holds
        // only the glyphs listed here.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0x20B9];
        _font = LoadFontEx(SystemFonts.DejaVuSans(bold: false) ?? "", 96, codepoints, codepoints.Length);
        // The trilinear filter blends between mipmaps, so they are generated before it is set.
        GenTextureMipmaps(ref _font.Texture);
        SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        // DrawTextEx places text by its top left corner; minus half the measured size centres it
        // on the label's position. Draw reads this array by label index.
        _labelOffsets = StressScene.Labels.Select(l => -MeasureTextEx(_font, l.Text, l.FontSize, 0) / 2).ToArray();
    }

    public void Draw(double time, CanvasViewport viewport)
    {
        BeginDrawing();
        ClearBackground(Bars);
        // Maps canvas units to the window. Canvas y grows upwards and Raylib's downwards, hence
        // the negated y values below.
        BeginMode2D(new Camera2D { Offset = viewport.ToWindow(Vector2.Zero), Zoom = viewport.Scale });
        foreach (var image in StressScene.Images)
        {
            var p = StressScene.PositionAt(image, time);
            var (w, h) = (image.Size.X, image.Size.Y);
            var color = ToRaylib(image.Color);
            if (image.Sprite is { } sprite)
            {
                var texture = _textures[sprite];
                DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(p.X, -p.Y, w, h),
                    new Vector2(w / 2, h / 2), 0, color);
            }
            else
            {
                DrawRectanglePro(new Rectangle(p.X, -p.Y, w, h), new Vector2(w / 2, h / 2), 0, color);
            }
        }
        for (var i = 0; i < StressScene.Labels.Count; i++)
        {
            var label = StressScene.Labels[i];
            DrawTextEx(_font, label.Text, new Vector2(label.Position.X, -label.Position.Y) + _labelOffsets[i], label.FontSize, 0,
                ToRaylib(label.Color));
        }
        EndMode2D();
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) UnloadTexture(texture);
        UnloadFont(_font);
    }

    private static Texture2D Upload(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        // The pixels stay pinned only while they are uploaded; the texture does not refer to them
        // afterwards.
        fixed (byte* data = pixels.Rgba)
        {
            var texture = LoadTextureFromImage(new Image
            {
                Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 becomes 128, not 127. Channels
    /// are expected within 0 to 1.
    /// </summary>
    private static Color ToRaylib(Engine.Rendering.Color c) =>
        new((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)(c.A * 255 + 0.5f));
}
