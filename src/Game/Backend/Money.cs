using System.Globalization;

namespace Marrowdice.Game.Backend;

/// <summary>Money texts: the rupee sign followed directly by the number, without separators.</summary>
public static class Money
{
    public const string Rupee = "₹";

    /// <summary>What stands in for a value that is not known, or that lay outside any sane range when it came.</summary>
    public const string Unknown = "—";

    /// <summary>The largest amount the game takes as real money (one crore); anything more, or below 0, is not believed.</summary>
    public const decimal Most = 10_000_000;

    /// <summary>A whole-rupee amount of the player record.</summary>
    public static string Rupees(int amount) => Rupees((decimal)amount);

    /// <summary>A fee, prize or balance in its shortest decimal form (100 gives ₹100, 37.50 gives ₹37.5); unknown gives ₹—.</summary>
    public static string Rupees(decimal? amount) => Rupee + (amount is { } known && IsSane(known) ? Decimal(known) : Unknown);

    /// <summary>An amount in its shortest decimal form: no exponent, no trailing zeros, a decimal point only for a fraction.</summary>
    public static string Decimal(decimal amount) => amount.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>True for an amount from 0 to <see cref="Most"/>.</summary>
    public static bool IsSane(decimal amount) => amount is >= 0 and <= Most;
}
