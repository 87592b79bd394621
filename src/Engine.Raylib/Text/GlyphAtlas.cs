using System.Numerics;
using HarfBuzzSharp;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>Where a glyph's picture lies in the atlas (drawing needs only the page's texture and size, never its mipmap count), and where its top-left corner sits from the pen on the baseline (pixels, y down).</summary>
internal readonly record struct AtlasGlyph(Texture2D Page, Rectangle Source, Vector2 Offset);

/// <summary>
/// Glyph pictures, rasterised when a text first needs them into pages of one texture each, packed in rows and drawn
/// with mipmaps so text stays smooth at every window size.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Pixels per unit of text size: glyphs are rasterised large and drawn smaller.</summary>
    public const int RasterSize = 96;

    private const int PageSize = 1024;

    // Room between pictures, so the smaller mipmap levels do not bleed one glyph into the next.
    private const int Gap = 4;

    private readonly List<Texture2D> _pages = new();
    private readonly HashSet<int> _changed = new();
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

    /// <summary>Brings the textures of pages that gained glyphs up to date (their mipmaps), before they are drawn.</summary>
    public void Upload()
    {
        foreach (var index in _changed)
        {
            var page = _pages[index];
            GenTextureMipmaps(&page);
            SetTextureFilter(page, TextureFilter.Trilinear);
            _pages[index] = page;
        }
        _changed.Clear();
    }

    public void Dispose()
    {
        foreach (var page in _pages) UnloadTexture(page);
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
        var coverage = rasterizer.Coverage();
        var (page, x, y) = Place(width, height);
        // White everywhere, the coverage as alpha: tinting gives the text's colour, and edges blend into no dark fringe.
        var pixels = new byte[width * height * 2];
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = coverage[i];
        }
        var source = new Rectangle(x, y, width, height);
        fixed (byte* data = pixels) UpdateTextureRec(_pages[page], source, data);
        _changed.Add(page);
        return new AtlasGlyph(_pages[page], source, new Vector2(left, top));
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
            _pages.Add(NewPage());
            (_x, _y, _rowHeight) = (Gap, Gap, 0);
        }
        var at = (_pages.Count - 1, _x, _y);
        _x += width + Gap;
        _rowHeight = Math.Max(_rowHeight, height);
        return at;
    }

    private static Texture2D NewPage()
    {
        var pixels = new byte[PageSize * PageSize * 2];
        for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        fixed (byte* data = pixels)
        {
            return LoadTextureFromImage(new Image
            {
                Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
    }
}
