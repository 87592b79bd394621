using System.Data.Common;
using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Wallet;

/// <summary>
/// The double-entry ledger: every movement is one transfer of two entries that sum to zero, written in the caller's
/// transaction. A wallet keeps its balance (the sum of its entries) beside it, updated in the same transaction, and
/// it can never go below zero (the database's check refuses it too). The house's accounts keep no running balance:
/// every match and withdrawal touches them, and one row updated by all would make all of them wait for each other;
/// their balance is the sum of their entries when asked.
/// </summary>
public static class Ledger
{
    /// <summary>
    /// Locks both of a player's wallets for the rest of the transaction and reads their balances. Rows are locked in the
    /// order of their ids, so two transactions on one player never wait for each other in a circle.
    /// </summary>
    public static async Task<WalletBalance> LockWalletAsync(Database database, DbConnection connection, DbTransaction transaction, long playerId)
    {
        var (withdrawable, promotional) = (LedgerAccounts.WithdrawableOf(playerId), LedgerAccounts.PromotionalOf(playerId));
        var rows = (await connection.QueryAsync<(string Id, long Balance)>(
            $"SELECT id, balance FROM accounts WHERE id IN (@withdrawable, @promotional) ORDER BY id{database.ForUpdate}",
            new { withdrawable, promotional }, transaction)).ToDictionary(r => r.Id, r => r.Balance);
        return new WalletBalance(rows.GetValueOrDefault(withdrawable), rows.GetValueOrDefault(promotional));
    }

    public static Task OpenWalletAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.ExecuteAsync("INSERT INTO accounts (id, kind, balance) VALUES (@withdrawable, 'wallet', 0), (@promotional, 'wallet', 0)",
            new { withdrawable = LedgerAccounts.WithdrawableOf(playerId), promotional = LedgerAccounts.PromotionalOf(playerId) }, transaction);

    /// <summary>
    /// Moves paise between a player's locked wallet and another account: the promotional part of them out of or into
    /// the promotional wallet, the rest out of or into the withdrawable one (one transfer for each part above zero).
    /// </summary>
    public static async Task WalletTransferAsync(DbConnection connection, DbTransaction transaction, string kind, long playerId, bool intoWallet,
        string other, long paise, long promotional, string? reference, long now)
    {
        foreach (var (wallet, part) in new[] { (LedgerAccounts.PromotionalOf(playerId), promotional), (LedgerAccounts.WithdrawableOf(playerId), paise - promotional) })
            if (part > 0) await TransferAsync(connection, transaction, kind, intoWallet ? other : wallet, intoWallet ? wallet : other, part, reference, now);
    }

    /// <summary>Moves paise from one account to another (two round trips to the database).</summary>
    public static async Task TransferAsync(DbConnection connection, DbTransaction transaction, string kind, string from, string to,
        long paise, string? reference, long now)
    {
        if (paise <= 0) throw new ArgumentOutOfRangeException(nameof(paise), "a transfer moves a positive amount");
        var id = await connection.ExecuteScalarAsync<long>(
            "INSERT INTO transfers (kind, reference, created_at) VALUES (@kind, @reference, @now) RETURNING id",
            new { kind, reference, now }, transaction);
        await connection.ExecuteAsync(
            """
            INSERT INTO entries (transfer_id, account_id, amount) VALUES (@id, @from, @minus), (@id, @to, @paise);
            UPDATE accounts SET balance = balance - @paise WHERE id = @from AND kind = 'wallet';
            UPDATE accounts SET balance = balance + @paise WHERE id = @to AND kind = 'wallet';
            """, new { id, from, to, minus = -paise, paise }, transaction);
    }
}
