using System.Text.RegularExpressions;

namespace Marrowdice.Server.Withdrawals;

/// <summary>The UPI address test the withdrawal screen makes, made again here: the client's check is not a guard.</summary>
public static partial class UpiAddress
{
    [GeneratedRegex(@"^[0-9A-Za-z.-]{2,256}@[A-Za-z]{2,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();

    public static bool IsValid(string text) => Shape().IsMatch(text);
}
