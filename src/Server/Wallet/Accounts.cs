namespace Marrowdice.Server.Wallet;

/// <summary>
/// The ledger's accounts: the house's own, and two per player: the withdrawable wallet (prizes, deposits) and the
/// promotional one (the starting credit, promotional credits), which pays entry fees but is never paid out.
/// </summary>
public static class LedgerAccounts
{
    /// <summary>Where starting balances and promotional credits come from.</summary>
    public const string Promotions = "promotions";

    /// <summary>Money the operator credited from outside.</summary>
    public const string Deposits = "deposits";

    /// <summary>Entry fees go here.</summary>
    public const string House = "house";

    /// <summary>Prizes are paid from here.</summary>
    public const string Prizes = "prizes";

    /// <summary>Withdrawal fees.</summary>
    public const string Fees = "fees";

    /// <summary>Withdrawals asked for and not yet paid or failed.</summary>
    public const string Pending = "pending";

    /// <summary>Withdrawals paid out.</summary>
    public const string Payouts = "payouts";

    public static string WithdrawableOf(long playerId) => $"wallet:{playerId}";

    public static string PromotionalOf(long playerId) => $"promotional:{playerId}";

    /// <summary>The withdrawable wallet in SQL, of a column that holds a player's id.</summary>
    public static string WithdrawableOfColumn(string playerIdColumn) => $"'wallet:' || {playerIdColumn}";

    /// <summary>The promotional wallet in SQL, of a column that holds a player's id.</summary>
    public static string PromotionalOfColumn(string playerIdColumn) => $"'promotional:' || {playerIdColumn}";
}
