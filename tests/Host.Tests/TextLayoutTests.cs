using System.Numerics;
using Marrowdice.Engine.Raylib.Text;
using Marrowdice.Engine.UI;

namespace Marrowdice.Host.Tests;

public sealed class TextLayoutTests
{
    // One glyph per character, each half the font size wide: at size 10 a glyph is 5 units.
    private sealed class EvenGlyphs : ITextShaper
    {
        public ShapedGlyph[] Shape(int[] codepoints) =>
            codepoints.Select((c, i) => new ShapedGlyph(null, (uint)c, i, 0.5f)).Where(g => g.Glyph != '\n').ToArray();
    }

    private static readonly ITextShaper Metrics = new EvenGlyphs();

    // Line breaking and shrinking at the rectangle's edges: text, font size, box, wrap, shrink -> lines and final size.
    public static TheoryData<string, float, Vector2, bool, bool, string[], float> Layouts => new()
    {
        { "abcd", 10, new(40, 20), false, true, ["abcd"], 10 },
        { "abcdefghij", 40, new(100, 50), false, true, ["abcdefghij"], 20 },
        { "abcdefghij", 40, new(100, 50), false, false, ["abcdefghij"], 40 },
        { "one\ntwo", 10, new(100, 50), false, true, ["one", "two"], 10 },
        { "aaa bbb ccc", 10, new(40, 100), true, false, ["aaa bbb", "ccc"], 10 },
        { "aaa bbb ccc", 10, new(35, 100), true, false, ["aaa bbb", "ccc"], 10 },
        { "aaa bbb ccc", 10, new(34, 100), true, false, ["aaa", "bbb", "ccc"], 10 },
        { "abcdefgh", 10, new(20, 100), true, false, ["abcd", "efgh"], 10 },
        { "₹100", 10, new(100, 20), false, true, ["₹100"], 10 },
        { "", 10, new(100, 20), false, true, [""], 10 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void BreaksAndShrinks(string text, float size, Vector2 box, bool wrap, bool shrink, string[] lines, float finalSize)
    {
        var layout = TextLayout.Build(text, size, box, wrap, shrink, Metrics);
        Assert.Equal(lines, layout.Lines.Select(l => Line(layout, l)).ToArray());
        Assert.Equal(finalSize, layout.FontSize, 3);
    }

    [Fact]
    public void WrappedTextShrinksUntilItsLinesFitTheHeight()
    {
        var layout = TextLayout.Build("aaa bbb ccc ddd", 10, new Vector2(40, 20), wrap: true, shrinkToFit: true, Metrics);
        Assert.True(layout.Lines.Count * layout.LineHeight <= 20, $"{layout.Lines.Count} lines at {layout.FontSize}");
        Assert.True(layout.FontSize < 10);
    }

    // Shrinking down to a smallest size, then an ellipsis (as wide as a glyph): text, box width, smallest size -> lines and final size, from size 40.
    public static TheoryData<string, float, float, string[], float> Ellipses => new()
    {
        { "abcdef", 100, 30, ["abcdef"], 100 / 3f },
        { "abcdefgh", 100, 30, ["abcde…"], 30 },
        { "abcdefghijklmnop", 100, 30, ["abcde…"], 30 },
        { "abcd efgh", 100, 30, ["abcd…"], 30 },
        { "abcdefghijklmnop", 100, 0, ["abcdefghijklmnop"], 12.5f },
        { "abcdefgh\nab", 100, 30, ["abcde…", "ab"], 30 },
        { "abcdefgh", 10, 30, ["…"], 30 },
    };

    [Theory]
    [MemberData(nameof(Ellipses))]
    public void ShrinksToTheSmallestSizeThenCutsWithAnEllipsis(string text, float width, float smallest, string[] lines, float finalSize)
    {
        var box = new Vector2(width, 100);
        var layout = TextLayout.Build(text, 40, box, wrap: false, shrinkToFit: true, Metrics, smallest);
        Assert.Equal(lines, layout.Lines.Select(l => Line(layout, l)).ToArray());
        Assert.Equal(finalSize, layout.FontSize, 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1, $"a line {l.Width} wide"));
    }

    // Where a line starts for each alignment, relative to the box's centre with y down: a 20-wide line in a 100 x 50 box.
    public static TheoryData<TextAnchor, Vector2> Anchors => new()
    {
        { TextAnchor.TopLeft, new(-50, -25) },
        { TextAnchor.Top, new(-10, -25) },
        { TextAnchor.Centre, new(-10, -10 * TextLayout.LineSpacing / 2) },
        { TextAnchor.Right, new(30, -10 * TextLayout.LineSpacing / 2) },
        { TextAnchor.BottomRight, new(30, 25 - 10 * TextLayout.LineSpacing) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void LinesArePlacedByTheAlignment(TextAnchor alignment, Vector2 origin)
    {
        var box = new Vector2(100, 50);
        var layout = TextLayout.Build("abcd", 10, box, false, true, Metrics);
        Assert.Equal(origin, layout.LineOrigin(0, box, alignment));
    }

    // Caret positions (character index) on "ab cd ef" wrapped as "ab cd" / "ef", and after a character outside the basic plane.
    public static TheoryData<string, int, int, float> Carets => new()
    {
        { "ab cd ef", 0, 0, 0 },
        { "ab cd ef", 2, 0, 10 },
        { "ab cd ef", 5, 0, 25 },
        { "ab cd ef", 6, 1, 0 },
        { "ab cd ef", 8, 1, 10 },
        { "ab cd ef", 99, 1, 10 },
        { "a😀b", 3, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(Carets))]
    public void CaretIsFoundOnItsLine(string text, int index, int line, float x)
    {
        var layout = TextLayout.Build(text, 10, new Vector2(25, 100), wrap: true, shrinkToFit: false, Metrics);
        Assert.Equal((line, x), layout.Locate(text, index));
    }

    // Texts that a hostile name or answer can carry, each laid out the way a label would: how the text of n characters
    // is made, font size, box, wrap, shrink and smallest size.
    public static TheoryData<string, Func<int, string>, Vector2, bool, bool, float> LongTexts => new()
    {
        { "one word in a name box, cut with an ellipsis", n => new string('w', n), new(400, 60), false, true, 30 },
        { "one word on one line", n => new string('w', n), new(400, 60), false, false, 0 },
        { "one word shrunk to fit", n => new string('w', n), new(400, 60), false, true, 0 },
        { "one word wrapped", n => new string('w', n), new(400, 600), true, false, 0 },
        { "many words wrapped", n => string.Concat(Enumerable.Repeat("ab ", n / 3)), new(400, 600), true, false, 0 },
        { "many words wrapped and shrunk", n => string.Concat(Enumerable.Repeat("ab ", n / 3)), new(400, 600), true, true, 0 },
        { "many lines", n => string.Concat(Enumerable.Repeat("a\n", n / 2)), new(400, 600), false, true, 30 },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void LayoutWorkGrowsWithTheTextsLengthNotItsSquare(string what, Func<int, string> make, Vector2 box, bool wrap, bool shrink,
        float smallest)
    {
        // Shrinking makes at most about 45 passes over the text (size 40 down to 1, 8 % a pass), each a few steps
        // per character; quadratic work goes far past the bound at these lengths.
        foreach (var n in new[] { 2_000, 32_000 })
        {
            var steps = TextLayout.Build(make(n), 40, box, wrap, shrink, Metrics, smallest).Steps;
            Assert.True(steps <= 200L * n, $"{what}: {steps} steps for {n} characters");
        }
    }

    private static string Line(TextLayout layout, TextLine line) =>
        string.Concat(layout.Codepoints.Skip(line.Start).Take(line.Length).Select(char.ConvertFromUtf32));
}
