using System.Globalization;

namespace Marrowdice.Game.Match;

/// <summary>Money as the match shows it: the rupee sign and the amount's shortest decimal text (100, 37.5).</summary>
public static class Money
{
    /// <summary>The amount's shortest decimal text, with no separators.</summary>
    public static string Number(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>"₹" followed by the amount.</summary>
    public static string Text(float amount) => "₹" + Number(amount);
}
