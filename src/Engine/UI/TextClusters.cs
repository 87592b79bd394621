using System.Globalization;
using System.Text;

namespace Marrowdice.Engine.UI;

/// <summary>
/// Where a caret may stand in a text: between the characters a reader sees (grapheme clusters: a letter with its
/// marks, an emoji with its modifiers), an Indic conjunct counting as one, as the current Unicode rules have it.
/// </summary>
public static class TextClusters
{
    private const char ZeroWidthJoiner = '\u200D';

    /// <summary>The cluster boundary after the one at or around the index.</summary>
    public static int Next(string text, int index)
    {
        foreach (var boundary in Boundaries(text))
            if (boundary > index) return boundary;
        return text.Length;
    }

    /// <summary>The cluster boundary before the index.</summary>
    public static int Previous(string text, int index)
    {
        var previous = 0;
        foreach (var boundary in Boundaries(text))
        {
            if (boundary >= index) break;
            previous = boundary;
        }
        return previous;
    }

    /// <summary>The last cluster boundary within the first characters of a text, so a cut never splits a cluster.</summary>
    public static int Floor(string text, int length) => length >= text.Length ? text.Length : Previous(text, length + 1);

    /// <summary>
    /// Where a backward delete from the caret starts: the last character of a cluster of letters and their marks (a
    /// vowel sign, the second half of a conjunct, as they were typed), or the whole of any other cluster (an emoji).
    /// </summary>
    public static int BackspaceStart(string text, int caret)
    {
        var start = Previous(text, caret);
        var cluster = text[start..caret];
        var typedByParts = cluster.EnumerateRunes().All(r => Rune.IsLetter(r) || IsMark(r) || r.Value is 0x200C or 0x200D);
        if (!typedByParts) return start;
        return caret - (char.IsLowSurrogate(text[caret - 1]) && caret >= 2 ? 2 : 1);
    }

    /// <summary>The boundaries after each cluster, in order, ending with the text's length.</summary>
    private static IEnumerable<int> Boundaries(string text)
    {
        var index = 0;
        while (index < text.Length)
        {
            var end = index + StringInfo.GetNextTextElementLength(text, index);
            // A consonant, a virama and the next consonant of the same script make one conjunct.
            while (end < text.Length && EndsInVirama(text, index, end) is { } block && StartsWithConsonant(text, end, block))
                end += StringInfo.GetNextTextElementLength(text, end);
            yield return end;
            index = end;
        }
    }

    // The virama (linking) signs of the scripts whose conjuncts are one cluster.
    private static bool IsLinker(int c) => c is 0x094D or 0x09CD or 0x0ACD or 0x0B4D or 0x0C4D or 0x0D4D;

    /// <summary>The script block of a cluster that is a consonant ending in its script's virama (joiners and marks may follow it).</summary>
    private static int? EndsInVirama(string text, int start, int end)
    {
        var i = end - 1;
        while (i > start && (text[i] == ZeroWidthJoiner || (char.GetUnicodeCategory(text[i]) == UnicodeCategory.NonSpacingMark && !IsLinker(text[i]))))
            i--;
        if (i <= start || !IsLinker(text[i])) return null;
        var block = text[i] & ~0x7F;
        return IsConsonant(text[start], block) ? block : null;
    }

    private static bool StartsWithConsonant(string text, int index, int block) => IsConsonant(text[index], block);

    private static bool IsConsonant(char c, int block) => (c & ~0x7F) == block && char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter
        && !IsIndependentVowel(c);

    // Independent vowels (अ to औ and their kin) start a syllable of their own; they sit at the start of each block.
    private static bool IsIndependentVowel(char c) => (c & 0x7F) is >= 0x04 and <= 0x14;

    private static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
}
