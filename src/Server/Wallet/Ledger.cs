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
    /// <summary>Locks an account for the rest of the transaction and reads its balance in paise.</summary>
    public static Task<long> LockBalanceAsync(Database database, DbConnection connection, DbTransaction transaction, string account) =>
        connection.ExecuteScalarAsync<long>($"SELECT balance FROM accounts WHERE id = @account{database.ForUpdate}", new { account }, transaction);

    public static Task OpenWalletAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.ExecuteAsync("INSERT INTO accounts (id, kind, balance) VALUES (@id, 'wallet', 0)",
            new { id = LedgerAccounts.WalletOf(playerId) }, transaction);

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
