using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public sealed class TextCapTests
{
    private const int Cap = Text.MaxLength;

    // Texts around the label's cap: the text -> the length it keeps, never half of a character or of a cluster
    // (unless one cluster alone is longer than the cap).
    public static TheoryData<string, string, int> Texts => new()
    {
        { "exactly the cap", new string('a', Cap), Cap },
        { "a 300 000-character answer", new string('a', 300_000), Cap },
        { "an emoji across the cap", new string('a', Cap - 1) + "😀😀", Cap - 1 },
        { "a letter and its marks across the cap", new string('a', Cap - 2) + "e\u0301\u0301" + new string('a', 10), Cap - 2 },
        { "one letter under 10 000 marks", "e" + new string('\u0301', 10_000), Cap },
        { "one emoji under marks past the cap", "😀" + new string('\u0301', Cap), Cap },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_label_keeps_at_most_its_cap_and_cuts_between_characters(string what, string text, int kept)
    {
        var label = new Text { Value = text };

        Assert.True(kept == label.Value.Length, $"{what}: kept {label.Value.Length}");
        Assert.Equal(text[..kept], label.Value);
    }
}
