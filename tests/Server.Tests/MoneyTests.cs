using System.Text.RegularExpressions;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Tests;

public sealed class MoneyTests
{
    // Each row: an amount's text (control characters as escapes) and the paise read, or none when it is refused. Walks
    // the places (two, and zeros past them), the ₹1,000,000,000 cap, decimal's own edges, and what is not digits.
    public static TheoryData<string, long?> Amounts => new()
    {
        { "100", 10_000 }, { "37.5", 3_750 }, { "0.01", 1 }, { "0", 0 }, { "007", 700 }, { "25.000", 2_500 }, { ".5", 50 }, { "5.", 500 },
        { "1000000000", 100_000_000_000 }, { "1000000000.00", 100_000_000_000 }, { "0000000001000000000", 100_000_000_000 },
        { "1000000000.01", null }, { "10000000000", null }, { "79228162514264337593543950335", null }, { "79228162514264337593543950336", null },
        { "100.001", null }, { "18.0000000000000000000000000001", null }, { "18.0000000000000000000000000000", 1_800 },
        { "100\\u0000", null }, { "\\u0000100", null }, { "100\\n", null }, { " 100", null }, { "100 ", null },
        { "", null }, { ".", null }, { "1.2.3", null }, { "-1", null }, { "+1", null }, { "1e3", null }, { "1,000", null },
        { "١٠٠", null }, { "１００", null }, { "NaN", null }, { "Infinity", null },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void An_amount_is_digits_with_at_most_two_places_that_count_and_no_more_than_the_cap(string text, long? paise)
    {
        var read = Money.TryParseRupees(Regex.Unescape(text), out var value);

        Assert.Equal(paise, read ? value : null);
    }
}
