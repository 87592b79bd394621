/*
 * Turns stored numbers and account names into text for the console, with the invariant culture so
 * that the server's locale does not change it.
 */
using System.Globalization;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>Amounts and times as the console shows them.</summary>
public static class Display
{
    /// <summary>
    /// Decimals appear only when there are odd paise: 100000 gives ₹1,000 and -12345 gives
    /// −₹123.45.
    /// </summary>
    public static string Rupees(long paise) =>
        (paise < 0 ? "−₹" : "₹") + (Math.Abs(paise) / 100m).ToString(paise % 100 == 0 ? "#,0" : "#,0.00", CultureInfo.InvariantCulture);

    public static string Time(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a day number as in SlotDay.Day, not milliseconds.
    /// </summary>
    public static string Day(long day) =>
        DateTimeOffset.FromUnixTimeMilliseconds(day * 86_400_000).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Which of a player's two wallets a ledger account is.</summary>
    public static string Wallet(string account) => account.StartsWith("promotional:", StringComparison.Ordinal) ? "promotional" : "withdrawable";

    /// <summary>
    /// Any state not named here falls to the last label.
    /// </summary>
    public static string TicketState(long state) => state switch { 0 => "open", 1 => "settled", Matches.Live.MatchQueue.GivenUpState => "search given up", _ => "lost (not reported)" };
}
