namespace Marrowdice.Server.Wallet;

/// <summary>The ledger's accounts: one wallet per player and the house's own.</summary>
public static class LedgerAccounts
{
    /// <summary>Where starting balances come from.</summary>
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

    public static string WalletOf(long playerId) => $"wallet:{playerId}";

    /// <summary>The same in SQL, of a column that holds a player's id.</summary>
    public static string WalletOfColumn(string playerIdColumn) => $"'wallet:' || {playerIdColumn}";
}
