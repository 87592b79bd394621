using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// Shapes text in one weight: splits it into clusters (a character with its marks, an emoji with its modifiers),
/// gives each cluster the first face that has all of it, and shapes each run of one face and one script with the
/// shaping library, so conjuncts, vowel signs and kerning come out as the font means them.
/// </summary>
internal sealed class TextShaper(FontLibrary fonts, bool bold) : ITextShaper, IDisposable
{
    private const int ZeroWidthJoiner = 0x200D, ZeroWidthSpace = 0x200B;

    private readonly Buffer _buffer = new();
    private readonly UnicodeFunctions _unicode = UnicodeFunctions.Default;

    public ShapedGlyph[] Shape(int[] codepoints)
    {
        var glyphs = new List<ShapedGlyph>(codepoints.Length);
        // Made once for the whole text: every run hands the shaping library the same text, with its own start and length.
        var forShaping = ForShaping(codepoints);
        var runStart = 0;
        FontFace? runFace = null;
        var runScript = Script.Common;
        var clusterStart = 0;
        while (clusterStart < codepoints.Length)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(codepoints[clusterStart]) == UnicodeCategory.Control)
            {
                // Line breaks and tabs take no glyph; the layout handles them.
                AddRun(glyphs, codepoints, forShaping, runStart, clusterStart, runFace);
                (runStart, runFace, runScript) = (++clusterStart, null, Script.Common);
                continue;
            }
            var clusterEnd = ClusterEnd(codepoints, clusterStart);
            var face = fonts.FaceFor(codepoints.AsSpan(clusterStart, clusterEnd - clusterStart), bold);
            var script = StrongScript(codepoints[clusterStart]);
            var sameRun = clusterStart > runStart && face == runFace
                && (script == Script.Common || runScript == Script.Common || script == runScript);
            if (!sameRun)
            {
                AddRun(glyphs, codepoints, forShaping, runStart, clusterStart, runFace);
                (runStart, runFace, runScript) = (clusterStart, face, script);
            }
            else if (runScript == Script.Common)
            {
                runScript = script;
            }
            clusterStart = clusterEnd;
        }
        AddRun(glyphs, codepoints, forShaping, runStart, codepoints.Length, runFace);
        return glyphs.ToArray();
    }

    public void Dispose() => _buffer.Dispose();

    private void AddRun(List<ShapedGlyph> glyphs, int[] codepoints, int[] forShaping, int start, int end, FontFace? face)
    {
        if (end <= start) return;
        if (face is null)
        {
            for (var i = start; i < end; i = ClusterEnd(codepoints, i)) glyphs.Add(new ShapedGlyph(null, 0, i, ShapedGlyph.MissingAdvance));
            return;
        }
        face.Shape(_buffer, forShaping, start, end - start);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            var cluster = (int)infos[i].Cluster;
            if (infos[i].Codepoint == 0)
            {
                // The face lacks this character after all (a mark its base font has no room for): show the box.
                glyphs.Add(new ShapedGlyph(null, 0, cluster, ShapedGlyph.MissingAdvance));
                continue;
            }
            var p = positions[i];
            glyphs.Add(new ShapedGlyph(face, infos[i].Codepoint, cluster, p.XAdvance * face.Scale, p.XOffset * face.Scale, p.YOffset * face.Scale));
        }
    }

    /// <summary>
    /// The characters as the shaping library gets them: skin tones, which only a colour font can show, become
    /// invisible, so a monochrome emoji is not followed by a swatch.
    /// </summary>
    private static int[] ForShaping(int[] codepoints) =>
        codepoints.Any(FontFace.IsSkinTone) ? codepoints.Select(c => FontFace.IsSkinTone(c) ? ZeroWidthSpace : c).ToArray() : codepoints;

    private Script StrongScript(int codepoint)
    {
        var script = _unicode.GetScript(codepoint);
        return script == Script.Inherited || script == Script.Unknown ? Script.Common : script;
    }

    /// <summary>End of the cluster starting at a codepoint: marks, joiners, selectors and emoji modifiers stay with what they follow.</summary>
    private static int ClusterEnd(int[] codepoints, int start)
    {
        var end = start + 1;
        var regionalIndicators = IsRegionalIndicator(codepoints[start]) ? 1 : 0;
        while (end < codepoints.Length)
        {
            var c = codepoints[end];
            var joined = codepoints[end - 1] == ZeroWidthJoiner || IsExtending(c) || (IsRegionalIndicator(c) && regionalIndicators == 1);
            if (!joined) break;
            if (IsRegionalIndicator(c)) regionalIndicators++;
            end++;
        }
        return end;
    }

    private static bool IsExtending(int c) => FontFace.IsIgnorable(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsRegionalIndicator(int c) => c is >= 0x1F1E6 and <= 0x1F1FF;
}
