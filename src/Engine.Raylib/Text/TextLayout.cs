using System.Numerics;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>One laid-out line: a run of codepoints, its glyphs and its width at the layout's font size.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width, int FirstGlyph, int GlyphCount);

/// <summary>
/// A shaped text broken into lines inside a rectangle: explicit line breaks, wrapping at spaces (a word wider than
/// the rectangle is cut between clusters), shrinking until it fits, and, below a smallest size, cutting a line short
/// with an ellipsis. Positions are relative to the rectangle's centre with y down.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private const int Ellipsis = 0x2026;
    private const float ShrinkStep = 0.92f;
    private const float SmallestSize = 1;

    private readonly List<TextLine> _lines = new();

    // The pen position before each codepoint at size 1 (clusters add their advance at their first codepoint), so any
    // run's width is one subtraction; and each cluster's first glyph and glyph count, kept at its first codepoint.
    private readonly double[] _pen;
    private readonly bool[] _clusterStarts;
    private readonly int[] _firstGlyph;
    private readonly int[] _glyphCount;

    private TextLayout(int[] codepoints, ShapedGlyph[] glyphs)
    {
        Codepoints = codepoints;
        Glyphs = glyphs;
        var advances = new double[codepoints.Length];
        _clusterStarts = new bool[codepoints.Length + 1];
        _clusterStarts[codepoints.Length] = true;
        _firstGlyph = new int[codepoints.Length];
        _glyphCount = new int[codepoints.Length];
        for (var g = 0; g < glyphs.Length; g++)
        {
            var cluster = glyphs[g].Cluster;
            advances[cluster] += glyphs[g].Advance;
            _clusterStarts[cluster] = true;
            if (_glyphCount[cluster]++ == 0) _firstGlyph[cluster] = g;
        }
        _pen = new double[codepoints.Length + 1];
        for (var i = 0; i < codepoints.Length; i++) _pen[i + 1] = _pen[i] + advances[i];
        Steps = glyphs.Length + codepoints.Length;
    }

    /// <summary>The text as codepoints; lines index into it.</summary>
    public int[] Codepoints { get; }

    /// <summary>The shaped glyphs, in drawing order; lines index into them.</summary>
    public ShapedGlyph[] Glyphs { get; }

    /// <summary>The font size after shrinking.</summary>
    public float FontSize { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public float LineHeight => FontSize * LineSpacing;

    /// <summary>Codepoints and glyphs the layout visited, over every pass: the work, which tests hold to the text's length.</summary>
    internal long Steps { get; private set; }

    /// <summary>
    /// Lays a text out. Shrinking stops at the smallest size when one is given (0 for none); a single-line text still
    /// too wide there is cut at a cluster boundary and ends with an ellipsis.
    /// </summary>
    public static TextLayout Build(string text, float fontSize, Vector2 box, bool wrap, bool shrinkToFit, ITextShaper shaper,
        float smallestSize = 0)
    {
        var codepoints = ToCodepoints(text);
        var layout = new TextLayout(codepoints, shaper.Shape(codepoints));
        var size = MathF.Max(SmallestSize, fontSize);
        var floor = MathF.Max(SmallestSize, MathF.Min(smallestSize, size));
        layout.BreakLines(size, wrap ? box.X : float.PositiveInfinity);
        if (shrinkToFit && !wrap)
        {
            var widest = layout._lines.Max(l => l.Width);
            if (widest > box.X && box.X > 0) layout.BreakLines(MathF.Max(floor, size * box.X / widest), float.PositiveInfinity);
            if (smallestSize > 0 && layout._lines.Any(l => l.Width > box.X + 0.01f) && box.X > 0)
            {
                var cut = Build(layout.CutWithEllipsis(box.X, shaper), layout.FontSize, box, false, false, shaper);
                cut.Steps += layout.Steps;
                return cut;
            }
        }
        else if (shrinkToFit)
        {
            while (layout._lines.Count * layout.LineHeight > box.Y && layout.FontSize > floor)
                layout.BreakLines(MathF.Max(floor, layout.FontSize * ShrinkStep), box.X);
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
            if (index < nextStart) return (i, Measure(line.Start, Math.Min(index, line.Start + line.Length) - line.Start));
        }
        return (0, 0);
    }

    /// <summary>Width of a run of codepoints at the layout's size.</summary>
    public float Measure(int start, int length) => (float)(_pen[start + length] - _pen[start]) * FontSize;

    private void BreakLines(float size, float maxWidth)
    {
        FontSize = size;
        _lines.Clear();
        var start = 0;
        for (var i = 0; i <= Codepoints.Length; i++)
        {
            Steps++;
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
            Steps++;
            if (Codepoints[i] == ' ') lastSpace = i;
            if (Measure(lineStart, i - lineStart + 1) <= maxWidth || i == lineStart) continue;
            // Break after the last space on the line, or cut the word between two clusters when the line has none.
            var breakAt = lastSpace >= lineStart ? lastSpace : ClusterStartAtOrBefore(i, lineStart);
            AddLine(lineStart, breakAt);
            lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
            lastSpace = -1;
            i = lineStart - 1;
        }
        AddLine(lineStart, end);
    }

    // A cut inside a cluster would split a conjunct or a letter from its marks.
    private int ClusterStartAtOrBefore(int index, int lineStart)
    {
        for (var i = index; i > lineStart; i--, Steps++)
            if (_clusterStarts[i]) return i;
        for (var i = index + 1; i < Codepoints.Length; i++, Steps++)
            if (_clusterStarts[i]) return i;
        return Codepoints.Length;
    }

    private void AddLine(int start, int end)
    {
        // Lines split the text, so looking at a line's own codepoints keeps every pass linear.
        var (first, count) = (Glyphs.Length, 0);
        for (var i = start; i < end; i++, Steps++)
        {
            if (_glyphCount[i] == 0) continue;
            first = Math.Min(first, _firstGlyph[i]);
            count += _glyphCount[i];
        }
        _lines.Add(new TextLine(start, end - start, Measure(start, end - start), first, count));
    }

    /// <summary>The text with each line too wide for the box cut at the last cluster that leaves room for an ellipsis.</summary>
    private string CutWithEllipsis(float width, ITextShaper shaper)
    {
        var ellipsis = shaper.Shape([Ellipsis]).Sum(g => g.Advance) * FontSize;
        var kept = new List<int>(Codepoints.Length);
        foreach (var line in _lines)
        {
            if (kept.Count > 0) kept.Add('\n');
            if (line.Width <= width + 0.01f)
            {
                kept.AddRange(Codepoints.AsSpan(line.Start, line.Length));
                continue;
            }
            var end = line.Start;
            for (var k = line.Start + 1; k <= line.Start + line.Length; k++, Steps++)
                if (_clusterStarts[k] && Measure(line.Start, k - line.Start) + ellipsis <= width) end = k;
            while (end > line.Start && Codepoints[end - 1] == ' ') end--;
            kept.AddRange(Codepoints.AsSpan(line.Start, end - line.Start));
            kept.Add(Ellipsis);
        }
        return string.Concat(kept.Select(char.ConvertFromUtf32));
    }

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
