/*
 * Tests text shaping and layout against real installed fonts. Each test gets a fresh font library
 * and a regular-weight shaper over it, and turns its text into codepoints first, so a glyph's
 * cluster is an index into codepoints, not UTF-16 units. DirectShape gives the reference result by
 * running HarfBuzz on one font file, without the shaper's font choice. The results depend on which
 * fonts the machine has.
 */
using System.Numerics;
using HarfBuzzSharp;
using Marrowdice.Engine.Raylib.Text;
using Buffer = HarfBuzzSharp.Buffer;

namespace Marrowdice.Host.Tests;

/// <summary>Shaping with the fonts the scripts install (DejaVu Sans, the Noto fonts, Symbola), found the way the game finds them.</summary>
public sealed class ShapingTests : IDisposable
{
    private const string Conjunct = "क्षमा";

    private readonly FontLibrary _fonts = FontLibrary.FromSystem();
    private readonly TextShaper _shaper;

    public ShapingTests() => _shaper = new TextShaper(_fonts, bold: false);

    /// <summary>
    /// The shaper goes first because it was built on the font library.
    /// </summary>
    public void Dispose()
    {
        _shaper.Dispose();
        _fonts.Dispose();
    }

    // Devanagari names, with conjuncts, vowel signs before and after their consonant, and a nasal mark.
    public static TheoryData<string> DevanagariNames => new() { "आशा", "लक्ष्मी", Conjunct, "किरण", "प्रियंका" };

    [Theory]
    [MemberData(nameof(DevanagariNames))]
    public void ADevanagariNameComesOutAsTheShaperShapesItInADevanagariFont(string name)
    {
        var codepoints = name.EnumerateRunes().Select(r => r.Value).ToArray();
        var glyphs = _shaper.Shape(codepoints);

        // The whole name must come from one font; a change of font inside it would break the
        // joining of its letters.
        var face = Assert.Single(glyphs.Select(g => g.Face).Distinct());
        Assert.NotNull(face);
        Assert.Contains("Devanagari", Path.GetFileName(face.Path));
        var expected = DirectShape(face.Path, codepoints);
        Assert.Equal(expected, glyphs.Select(g => (g.Glyph, g.Cluster)).ToArray());
    }

    [Fact]
    public void AConjunctIsOneGlyphAndTheCaretAfterItStandsAtItsAdvance()
    {
        var codepoints = Conjunct.EnumerateRunes().Select(r => r.Value).ToArray();
        var glyphs = _shaper.Shape(codepoints);
        // क, the virama and ष make one glyph, its cluster the whole syllable.
        Assert.Equal(0, glyphs[0].Cluster);
        // The conjunct takes codepoints 0 to 2, so the next cluster starts at 3, the letter म.
        Assert.Equal(3, glyphs[1].Cluster);
        Assert.Equal(1, glyphs.Count(g => g.Cluster == 0));

        var layout = TextLayout.Build(Conjunct, 100, new Vector2(1000, 200), wrap: false, shrinkToFit: false, _shaper);
        // Advances are fractions of the font size. Shrinking is off, so the size stays at 100.
        var conjunctWidth = glyphs[0].Advance * 100;
        // Locate takes a character index. Each character here is a single UTF-16 unit, so 3 is
        // also the codepoint index just after the conjunct.
        Assert.Equal((0, conjunctWidth), layout.Locate(Conjunct, 3));
        Assert.Equal((0, layout.Lines[0].Width), layout.Locate(Conjunct, Conjunct.Length));
        Assert.True(conjunctWidth > 0 && conjunctWidth < layout.Lines[0].Width);
    }

    [Fact]
    public void ALongNameIsCutBetweenSyllablesWithAnEllipsis()
    {
        const string name = "लक्ष्मी प्रियंका शर्मा";
        var layout = TextLayout.Build(name, 40, new Vector2(160, 60), wrap: false, shrinkToFit: true, _shaper, smallestSize: 30);

        // Even the smallest size is too wide for the box, so shrinking stops at 30 and the text is
        // cut.
        Assert.Equal(30, layout.FontSize);
        var line = Assert.Single(layout.Lines);
        Assert.True(line.Width <= 160, $"{line.Width} wide");
        var kept = layout.Codepoints[..^1];
        Assert.Equal(0x2026, layout.Codepoints[^1]);
        var nameCodepoints = name.EnumerateRunes().Select(r => r.Value).ToArray();
        Assert.Equal(nameCodepoints[..kept.Length], kept);
        // The prefix is shaped as a whole: no half conjunct left hanging on a virama.
        Assert.NotEqual(0x094D, kept[^1]);
        // The ellipsis is the last codepoint, with cluster kept.Length, so this filter leaves it
        // out of the comparison.
        var devanagari = layout.Glyphs.Where(g => g.Cluster < kept.Length).ToArray();
        Assert.Equal(DirectShape(devanagari[0].Face!.Path, kept), devanagari.Select(g => (g.Glyph, g.Cluster)).ToArray());
    }

    [Fact]
    public void MixedScriptsTakeTheirOwnFontsInTextOrder()
    {
        var text = "Asha आशा 😀";
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var glyphs = _shaper.Shape(codepoints);

        // Clusters that already stand in ascending order show that the runs of different fonts
        // were joined in text order.
        Assert.Equal(glyphs.Select(g => g.Cluster).Order(), glyphs.Select(g => g.Cluster));
        Assert.All(glyphs, g => Assert.False(g.IsMissing, $"cluster {g.Cluster} has no glyph"));
        Assert.Equal(_fonts.Main(false), glyphs[0].Face);
        // "Asha " takes codepoints 0 to 4, so cluster 5 is the first Devanagari letter.
        Assert.Contains("Devanagari", glyphs.Single(g => g.Cluster == 5).Face!.Path);
        Assert.NotEqual(0u, glyphs[^1].Glyph);
    }

    // Characters no installed font has, and emoji, which a monochrome font serves: text -> glyphs drawn as boxes.
    public static TheoryData<string, int> Boxes => new()
    {
        { "\u0378", 1 },
        { "a\U0010FFFDb", 1 },
        { "👍🏽🇮🇳", 0 },
        { "🎲", 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ACharacterNoFontHasIsABoxNeverAQuestionMark(string text, int boxes)
    {
        var glyphs = _shaper.Shape(text.EnumerateRunes().Select(r => r.Value).ToArray());
        Assert.Equal(boxes, glyphs.Count(g => g.IsMissing));
        var question = _fonts.Main(false)!.Font.TryGetGlyph('?', out var q) ? q : 0;
        // A glyph number means something only within its own font, so the face is compared as
        // well.
        Assert.DoesNotContain(glyphs, g => g.Face == _fonts.Main(false) && g.Glyph == question);
    }

    [Fact]
    public void AMonochromeEmojiDropsItsSkinToneInsteadOfShowingASwatch()
    {
        var glyphs = _shaper.Shape("👍🏽".EnumerateRunes().Select(r => r.Value).ToArray());

        // Glyphs without width draw nothing, so the skin tone may leave an empty glyph but no
        // visible one.
        var inked = glyphs.Where(g => g.Face!.Font.TryGetGlyphExtents(g.Glyph, out var e) && e.Width != 0).ToArray();
        Assert.Single(inked);
        Assert.Equal(_shaper.Shape([0x1F44D]).Single().Glyph, inked[0].Glyph);
    }

    [Fact]
    public void AFallbackFontIsOpenedOnlyWhenATextNeedsIt()
    {
        // Opened only to learn the paths of the main fonts, which the counting library below then
        // uses too.
        using var fonts = FontLibrary.FromSystem();
        var looked = new List<int>();
        // Notes each codepoint it is asked for before passing the request on, so the list shows
        // when the main font was not enough.
        using var counting = new FontLibrary(fonts.Main(false)!.Path, fonts.Main(true)!.Path, (c, bold) =>
        {
            looked.Add(c);
            return SystemFonts.Covering(c, bold);
        });
        using var shaper = new TextShaper(counting, bold: false);
        shaper.Shape("Marrowdice ₹100".EnumerateRunes().Select(r => r.Value).ToArray());
        // The main font has the Latin letters, the digits and the rupee sign, so no look-up may
        // happen.
        Assert.Empty(looked);
        shaper.Shape("आशा आशा".EnumerateRunes().Select(r => r.Value).ToArray());
        // One look-up for the first letter; the font found then serves the rest.
        Assert.Equal([0x0906], looked);
    }

    /// <summary>
    /// Shapes the codepoints with one font and returns pairs of glyph number and cluster.
    /// </summary>
    private static (uint, int)[] DirectShape(string path, int[] codepoints)
    {
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        using var font = new Font(face);
        using var buffer = new Buffer();
        buffer.AddCodepoints(codepoints);
        // Sets script, language and direction from the text; HarfBuzz needs them to pick the rules
        // for Devanagari.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        // After shaping, HarfBuzz's Codepoint field holds the glyph number, no longer the
        // character.
        return buffer.GetGlyphInfoSpan().ToArray().Select(i => (i.Codepoint, (int)i.Cluster)).ToArray();
    }
}
