using System.Globalization;
using System.Text;

namespace Marrowdice.Server.Accounts;

/// <summary>
/// A display name: trimmed, 1 to 20 characters as a reader counts them (text elements, so an emoji sequence is one),
/// at most 128 bytes of UTF-8 (a letter does not carry thousands of marks), and no control or formatting characters
/// but the joiners inside an emoji sequence.
/// </summary>
public static class NameRule
{
    public const int MaxLength = 20;
    public const int MaxBytes = 128;

    /// <summary>The name to store, or the refusal to answer with.</summary>
    public static (string? Name, string? Refusal) Check(string text)
    {
        var name = text.Trim();
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > MaxLength)
            return (null, $"Name must be 1 to {MaxLength} characters");
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes) return (null, "Name is too long");
        if (!AllPrintable(name)) return (null, "Name must not contain control characters");
        return (name, null);
    }

    private static bool AllPrintable(string name)
    {
        for (var elements = StringInfo.GetTextElementEnumerator(name); elements.MoveNext();)
        {
            var element = elements.GetTextElement();
            for (var i = 0; i < element.Length; i++)
            {
                var c = element[i];
                // A zero-width joiner that is not the last of its text element joins it to what follows (a family emoji).
                if (c == '\u200D' && i < element.Length - 1) continue;
                if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                    return false;
            }
        }
        return true;
    }
}
