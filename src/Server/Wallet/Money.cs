using System.Globalization;

namespace Marrowdice.Server.Wallet;

/// <summary>Rupees at the edges, integer paise inside.</summary>
public static class Money
{
    public static long ToPaise(decimal rupees) => decimal.ToInt64(decimal.Round(rupees * 100, MidpointRounding.ToZero));

    /// <summary>The largest amount <see cref="TryParseRupees"/> reads.</summary>
    public const long MaxRupees = 1_000_000_000;

    /// <summary>
    /// Reads an amount of rupees written in ASCII digits with an optional decimal point and at most two places that
    /// are not zero ("100", "37.5", "25.000"), up to <see cref="MaxRupees"/>. Nothing else: no sign, exponent,
    /// separator, space or control character, and no place beyond the paisa.
    /// </summary>
    public static bool TryParseRupees(string text, out long paise)
    {
        paise = 0;
        var span = text.AsSpan();
        var point = span.IndexOf('.');
        var whole = point < 0 ? span : span[..point];
        var fraction = point < 0 ? [] : span[(point + 1)..];
        if (whole.Length + fraction.Length == 0 || whole.ContainsAnyExceptInRange('0', '9') || fraction.ContainsAnyExceptInRange('0', '9')) return false;
        if (fraction.Length > 2 && fraction[2..].ContainsAnyExcept('0')) return false;
        whole = whole.TrimStart('0');
        // Ten digits hold MaxRupees: more cannot be in range (and are not parsed at all).
        if (whole.Length > 10) return false;
        var rupees = whole.IsEmpty ? 0 : long.Parse(whole, NumberStyles.None, CultureInfo.InvariantCulture);
        var paisa = fraction.Length == 0 ? 0 : (fraction[0] - '0') * 10 + (fraction.Length > 1 ? fraction[1] - '0' : 0);
        if (rupees * 100 + paisa > MaxRupees * 100) return false;
        paise = rupees * 100 + paisa;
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
