using System.Globalization;

namespace Marrowdice.Game.Backend;

/// <summary>Money texts: the rupee sign followed directly by the number, without separators.</summary>
public static class Money
{
    public const string Rupee = "₹";

    /// <summary>A whole-rupee amount of the player record.</summary>
    public static string Rupees(int amount) => Rupee + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fee or prize in its shortest decimal form (100 gives ₹100, 37.5 gives ₹37.5).</summary>
    public static string Rupees(float amount) => Rupee + Decimal(amount);

    /// <summary>
    /// A real number in its shortest decimal form: no exponent, no trailing zeros, a decimal point only for a
    /// fraction. Values a float cannot show as digits (not a number, infinities) give "0".
    /// </summary>
    public static string Decimal(float amount) =>
        float.IsFinite(amount) && Math.Abs(amount) < 7.9e28f
            ? ((decimal)amount).ToString(CultureInfo.InvariantCulture)
            : "0";
}
