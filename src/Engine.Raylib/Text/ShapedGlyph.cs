namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// One glyph of a shaped text, for a text size of 1: the face it comes from (none for a character no installed font
/// has, drawn as a box), its glyph number, the index of the first character of its cluster, how far it moves the pen
/// and how far it is shifted from the pen (y up).
/// </summary>
internal readonly record struct ShapedGlyph(FontFace? Face, uint Glyph, int Cluster, float Advance, float OffsetX = 0, float OffsetY = 0)
{
    /// <summary>Width of the box drawn for a missing character.</summary>
    public const float MissingAdvance = 0.55f;

    public bool IsMissing => Face is null;
}

/// <summary>Turns characters into positioned glyphs.</summary>
internal interface ITextShaper
{
    /// <summary>The glyphs of the text in drawing order; clusters index into the codepoints.</summary>
    ShapedGlyph[] Shape(int[] codepoints);
}
