using System.Globalization;

namespace Marrowdice.Server.Wallet;

/// <summary>Rupees at the edges, integer paise inside.</summary>
public static class Money
{
    public static long ToPaise(decimal rupees) => decimal.ToInt64(decimal.Round(rupees * 100, MidpointRounding.ToZero));

    /// <summary>Reads a decimal amount of rupees with at most two places ("100", "37.5"); no sign, exponent or separators.</summary>
    public static bool TryParseRupees(string text, out long paise)
    {
        paise = 0;
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rupees)) return false;
        if (rupees * 100 != decimal.Truncate(rupees * 100) || rupees > 1_000_000_000) return false;
        paise = decimal.ToInt64(rupees * 100);
        return true;
    }

    /// <summary>Rupees as a JSON number in its shortest form: 1000 paise gives 10, 3750 gives 37.5.</summary>
    public static decimal Rupees(long paise) =>
        decimal.Parse((paise / 100m).ToString("0.##", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>An amount of rupees as a JSON number in its shortest form.</summary>
    public static decimal Shortest(decimal rupees) => Rupees(ToPaise(rupees));

    /// <summary>Whole rupees, rounded down, as the client's record holds them.</summary>
    public static long WholeRupees(long paise) => paise >= 0 ? paise / 100 : -((-paise + 99) / 100);
}
