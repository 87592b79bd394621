using System.Numerics;
using HarfBuzzSharp;
using Marrowdice.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>Where a glyph's picture lies in the atlas: its page, its rectangle there, and where its top-left corner sits from the pen on the baseline (pixels, y down).</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, Vector2 Offset);

/// <summary>
/// Glyph pictures, rasterised when a text first needs them into pages packed in rows, and drawn with mipmaps so text
/// stays smooth at every window size. Rasterising needs no window (a first frame's text is made ready while the
/// window opens); <see cref="Upload"/> then brings the pages' textures up to date.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Pixels per unit of text size: glyphs are rasterised large and drawn smaller.</summary>
    public const int RasterSize = 96;

    private const int PageSize = 1024;
    private const byte White = 255;

    // Room between pictures, so the smaller mipmap levels do not bleed one glyph into the next.
    private const int Gap = 4;

    private readonly List<Page> _pages = new();
    private readonly Dictionary<(FontFace, uint), AtlasGlyph?> _glyphs = new();
    private int _x = PageSize, _y = PageSize, _rowHeight;

    /// <summary>The glyph's picture, rasterised on first use; none for a glyph with no ink (a space).</summary>
    public AtlasGlyph? Get(FontFace face, uint glyph)
    {
        if (_glyphs.TryGetValue((face, glyph), out var known)) return known;
        var placed = Rasterise(face, glyph);
        _glyphs[(face, glyph)] = placed;
        return placed;
    }

    /// <summary>The texture of a page, as the last <see cref="Upload"/> left it.</summary>
    public Texture2D Texture(int page) => _pages[page].Texture;

    /// <summary>Brings the textures of pages that gained glyphs up to date, every mipmap level, before they are drawn.</summary>
    public void Upload()
    {
        foreach (var page in _pages)
        {
            if (!page.Pixels.HasChanges) continue;
            var regions = page.Pixels.Update();
            if (page.Texture.Id == 0) page.Texture = NewTexture(page.Pixels);
            else UpdateTexture(page.Texture, page.Pixels, regions);
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            if (page.Texture.Id != 0) UnloadTexture(page.Texture);
        _pages.Clear();
        _glyphs.Clear();
    }

    private AtlasGlyph? Rasterise(FontFace face, uint glyph)
    {
        if (!face.Font.TryGetGlyphExtents(glyph, out GlyphExtents extents) || extents.Width == 0 || extents.Height == 0) return null;
        var scale = RasterSize * face.Scale;
        // A pixel of margin round the ink, for its anti-aliased edge.
        var left = (int)MathF.Floor(extents.XBearing * scale) - 1;
        var right = (int)MathF.Ceiling((extents.XBearing + extents.Width) * scale) + 1;
        var top = (int)MathF.Floor(-extents.YBearing * scale) - 1;
        var bottom = (int)MathF.Ceiling(-(extents.YBearing + extents.Height) * scale) + 1;
        var (width, height) = (right - left, bottom - top);
        if (width <= 0 || height <= 0 || width > PageSize - 2 * Gap || height > PageSize - 2 * Gap) return null;

        var rasterizer = new GlyphRasterizer(width, height);
        GlyphOutlines.Draw(face.Font, glyph, rasterizer, scale, left, -top);
        var (page, x, y) = Place(width, height);
        // White everywhere, the coverage as alpha: tinting gives the text's colour, and edges blend into no dark fringe.
        _pages[page].Pixels.Write(x, y, width, height, rasterizer.Coverage(), White);
        return new AtlasGlyph(page, new Rectangle(x, y, width, height), new Vector2(left, top));
    }

    // Fills rows left to right, and a new page when the last one is full.
    private (int Page, int X, int Y) Place(int width, int height)
    {
        if (_x + width + Gap > PageSize)
        {
            _x = Gap;
            _y += _rowHeight + Gap;
            _rowHeight = 0;
        }
        if (_y + height + Gap > PageSize)
        {
            _pages.Add(new Page(new MipChain(PageSize, White, 0)));
            (_x, _y, _rowHeight) = (Gap, Gap, 0);
        }
        var at = (_pages.Count - 1, _x, _y);
        _x += width + Gap;
        _rowHeight = Math.Max(_rowHeight, height);
        return at;
    }

    private static Texture2D NewTexture(MipChain pixels)
    {
        Texture2D texture;
        fixed (byte* data = pixels.Pixels)
        {
            texture = LoadTextureFromImage(new Image
            {
                Data = data, Width = pixels.Size, Height = pixels.Size, Mipmaps = pixels.Levels, Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Raylib keeps grey-and-alpha textures as two-channel ones (shown as grey, grey, grey, alpha).
    private static void UpdateTexture(Texture2D texture, MipChain pixels, (int X, int Y, int Width, int Height)[] regions)
    {
        Gl.BindTexture(Gl.Texture2D, texture.Id);
        Gl.PixelStore(Gl.UnpackAlignment, 1);
        fixed (byte* data = pixels.Pixels)
        {
            for (var level = 0; level < regions.Length; level++)
            {
                var (x, y, width, height) = regions[level];
                var size = pixels.LevelSize(level);
                Gl.PixelStore(Gl.UnpackRowLength, size);
                Gl.TexSubImage2D(Gl.Texture2D, level, x, y, width, height, Gl.Rg, Gl.UnsignedByte,
                    data + pixels.LevelOffset(level) + (y * size + x) * 2);
            }
        }
        Gl.PixelStore(Gl.UnpackRowLength, 0);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    private sealed class Page(MipChain pixels)
    {
        public MipChain Pixels { get; } = pixels;

        /// <summary>None (id 0) until the page is first uploaded.</summary>
        public Texture2D Texture { get; set; }
    }
}
