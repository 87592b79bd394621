using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>One font file opened for shaping and drawing: which characters it has, its glyphs' outlines and metrics.</summary>
internal sealed class FontFace : IDisposable
{
    private static readonly Tag[] OutlineTables = [Tag.Parse("glyf"), Tag.Parse("CFF "), Tag.Parse("CFF2")];

    private readonly Blob _blob;
    private readonly Face _face;

    private FontFace(string path, Blob blob, Face face)
    {
        Path = path;
        _blob = blob;
        _face = face;
        Font = new Font(face);
        UnitsPerEm = face.UnitsPerEm;
        var extents = Font.GetFontExtentsForDirection(Direction.LeftToRight);
        Ascender = extents.Ascender;
        Descender = extents.Descender;
    }

    public string Path { get; }

    /// <summary>The shaping library's font, in font units.</summary>
    public Font Font { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline (negative), in font units.</summary>
    public int Descender { get; }

    /// <summary>Text size units per font unit: set by the fallback chain so every face matches the main font's size.</summary>
    public float Scale { get; set; }

    /// <summary>Opens a font file with outlines; none for a file that cannot be read or has only bitmaps (colour emoji).</summary>
    public static FontFace? Open(string path)
    {
        if (!File.Exists(path)) return null;
        Blob? blob = null;
        Face? face = null;
        try
        {
            blob = Blob.FromFile(path);
            face = new Face(blob, 0);
            if (face.UnitsPerEm > 0 && OutlineTables.Any(tag => HasTable(face, tag))) return new FontFace(path, blob, face);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // Unreadable: the caller tries the next file.
        }
        face?.Dispose();
        blob?.Dispose();
        return null;
    }

    /// <summary>True when the face has a glyph for the character; invisible characters need none.</summary>
    public bool Covers(int codepoint) => IsIgnorable(codepoint) || Font.TryGetGlyph(codepoint, out _);

    /// <summary>Shapes part of a text (of one script, whose direction it takes); clusters are indices into the whole text.</summary>
    public void Shape(Buffer buffer, int[] codepoints, int start, int length)
    {
        buffer.ClearContents();
        buffer.AddCodepoints(codepoints, start, length);
        buffer.GuessSegmentProperties();
        Font.Shape(buffer);
    }

    /// <summary>
    /// Characters that take no glyph of their own: joiners, variation selectors and other format marks, and skin tones,
    /// which text drops (only a colour font could show them).
    /// </summary>
    public static bool IsIgnorable(int codepoint) =>
        codepoint is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) || IsSkinTone(codepoint)
        || CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.Format;

    /// <summary>The emoji modifiers that give a skin tone.</summary>
    public static bool IsSkinTone(int codepoint) => codepoint is >= 0x1F3FB and <= 0x1F3FF;

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    private static bool HasTable(Face face, Tag tag)
    {
        using var table = face.ReferenceTable(tag);
        return table.Length > 0;
    }
}
