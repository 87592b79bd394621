using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>A Raylib font with its glyph widths at hand, so text is measured without asking Raylib per glyph.</summary>
internal sealed unsafe class GlyphFont : IGlyphMetrics, IDisposable
{
    // Glyphs are rasterised large and drawn with mipmaps, so text stays smooth at every window size.
    private const int RasterSize = 96;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallbackAdvance;

    private GlyphFont(Font font, bool builtIn)
    {
        Font = font;
        BuiltIn = builtIn;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advances[glyph.Value] = (glyph.AdvanceX == 0 ? font.Recs[i].Width : glyph.AdvanceX) / font.BaseSize;
        }
        // Raylib draws a missing codepoint as '?'.
        _fallbackAdvance = _advances.GetValueOrDefault('?', 0.5f);
    }

    public Font Font { get; }

    /// <summary>True for Raylib's own pixel font, used when no font file was found.</summary>
    public bool BuiltIn { get; }

    // The pixel font is drawn with a gap of a tenth of its size, as Raylib does; outline fonts need none.
    public float Spacing => BuiltIn ? 0.1f : 0;

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var advance) ? advance : _fallbackAdvance;

    /// <summary>Loads a font file with the codepoints the game shows; Raylib's pixel font when there is no file or it fails.</summary>
    public static GlyphFont Load(string? path)
    {
        if (path is null) return new GlyphFont(GetFontDefault(), true);
        var font = LoadFontEx(path, RasterSize, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
            return new GlyphFont(GetFontDefault(), true);
        GenTextureMipmaps(&font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GlyphFont(font, false);
    }

    public void Dispose()
    {
        if (!BuiltIn) UnloadFont(Font);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Money, punctuation and the symbols the screens use.
        list.AddRange([0x20B9, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0]);
        return list.ToArray();
    }
}
