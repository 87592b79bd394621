using System.Globalization;

namespace Marrowdice.Server.Accounts;

/// <summary>A display name: trimmed, 1 to 20 characters, none of them control or formatting characters.</summary>
public static class NameRule
{
    public const int MaxLength = 20;

    /// <summary>The name to store, or the refusal to answer with.</summary>
    public static (string? Name, string? Refusal) Check(string text)
    {
        var name = text.Trim();
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > MaxLength)
            return (null, $"Name must be 1 to {MaxLength} characters");
        if (name.Any(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            return (null, "Name must not contain control characters");
        return (name, null);
    }
}
