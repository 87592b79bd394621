namespace Marrowdice.Engine.Raylib.Text;

/// <summary>How wide a font's glyphs are, for a font size of 1.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after the codepoint.</summary>
    float Advance(int codepoint);

    /// <summary>Extra room between two glyphs.</summary>
    float Spacing { get; }
}
