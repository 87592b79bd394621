using System.Numerics;
using System.Text;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>One laid-out line: a run of codepoints and its width at the layout's font size.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text broken into lines inside a rectangle: explicit line breaks, wrapping at spaces (a word wider than
/// the rectangle is cut), and shrinking until it fits. Positions are relative to the rectangle's centre with y down.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private const float ShrinkStep = 0.92f;
    private const float SmallestSize = 1;

    private readonly IGlyphMetrics _metrics;
    private readonly List<TextLine> _lines = new();

    private TextLayout(int[] codepoints, IGlyphMetrics metrics)
    {
        Codepoints = codepoints;
        _metrics = metrics;
    }

    /// <summary>The text as codepoints; lines index into it.</summary>
    public int[] Codepoints { get; }

    /// <summary>The font size after shrinking.</summary>
    public float FontSize { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public float LineHeight => FontSize * LineSpacing;

    /// <summary>Room between glyphs at this size.</summary>
    public float Spacing => _metrics.Spacing * FontSize;

    public static TextLayout Build(string text, float fontSize, Vector2 box, bool wrap, bool shrinkToFit, IGlyphMetrics metrics)
    {
        var layout = new TextLayout(ToCodepoints(text), metrics);
        var size = MathF.Max(SmallestSize, fontSize);
        layout.BreakLines(size, wrap ? box.X : float.PositiveInfinity);
        if (shrinkToFit && !wrap)
        {
            var widest = layout._lines.Max(l => l.Width);
            if (widest > box.X && box.X > 0) layout.BreakLines(MathF.Max(SmallestSize, size * box.X / widest), float.PositiveInfinity);
        }
        else if (shrinkToFit)
        {
            while (layout._lines.Count * layout.LineHeight > box.Y && layout.FontSize > SmallestSize)
                layout.BreakLines(MathF.Max(SmallestSize, layout.FontSize * ShrinkStep), box.X);
        }
        return layout;
    }

    /// <summary>Top-left corner of a line, placed by the alignment.</summary>
    public Vector2 LineOrigin(int line, Vector2 box, TextAnchor alignment)
    {
        var (column, row) = ((int)alignment % 3, (int)alignment / 3);
        var width = _lines[line].Width;
        var x = column switch { 0 => -box.X / 2, 1 => -width / 2, _ => box.X / 2 - width };
        var height = _lines.Count * LineHeight;
        var top = row switch { 0 => -box.Y / 2, 1 => -height / 2, _ => box.Y / 2 - height };
        return new Vector2(x, top + line * LineHeight);
    }

    /// <summary>The line holding a character index of the original text, and the pen position before it.</summary>
    public (int Line, float X) Locate(string text, int charIndex)
    {
        var index = CodepointIndex(text, charIndex);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            // A break at a space leaves the index between lines; it belongs to the end of the earlier one.
            var nextStart = i + 1 < _lines.Count ? _lines[i + 1].Start : int.MaxValue;
            if (index < nextStart) return (i, Measure(line.Start, Math.Min(index, line.Start + line.Length) - line.Start, true));
        }
        return (0, 0);
    }

    /// <summary>Width of a run of codepoints; with the trailing gap when a caret follows it.</summary>
    public float Measure(int start, int length, bool withTrailingGap = false)
    {
        if (length <= 0) return 0;
        var width = 0f;
        for (var i = start; i < start + length; i++) width += _metrics.Advance(Codepoints[i]);
        return width * FontSize + Spacing * (withTrailingGap ? length : length - 1);
    }

    private void BreakLines(float size, float maxWidth)
    {
        FontSize = size;
        _lines.Clear();
        var start = 0;
        for (var i = 0; i <= Codepoints.Length; i++)
        {
            if (i < Codepoints.Length && Codepoints[i] != '\n') continue;
            WrapParagraph(start, i, maxWidth);
            start = i + 1;
        }
    }

    private void WrapParagraph(int start, int end, float maxWidth)
    {
        var lineStart = start;
        var lastSpace = -1;
        for (var i = start; i < end; i++)
        {
            if (Codepoints[i] == ' ') lastSpace = i;
            if (Measure(lineStart, i - lineStart + 1) <= maxWidth || i == lineStart) continue;
            // Break after the last space on the line, or cut the word when the line has none.
            var breakAt = lastSpace >= lineStart ? lastSpace : i;
            AddLine(lineStart, breakAt);
            lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
            lastSpace = -1;
            i = lineStart - 1;
        }
        AddLine(lineStart, end);
    }

    private void AddLine(int start, int end) => _lines.Add(new TextLine(start, end - start, Measure(start, end - start)));

    private static int[] ToCodepoints(string text)
    {
        var codepoints = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) codepoints.Add(rune.Value);
        return codepoints.ToArray();
    }

    private static int CodepointIndex(string text, int charIndex)
    {
        var clamped = Math.Clamp(charIndex, 0, text.Length);
        var index = clamped;
        for (var i = 0; i < clamped; i++)
            if (char.IsLowSurrogate(text[i])) index--;
        return index;
    }
}
