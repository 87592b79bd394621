using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Wallet;

/// <summary>Money the operator puts into a player's wallet from outside, and a wallet's balances.</summary>
public sealed class Credits(Database database, TimeProvider time)
{
    /// <summary>
    /// Credits paise to the player with that public uId: a promotional credit from the promotions, a deposit from
    /// the deposits into the withdrawable balance, with its audit entry. False when there is no such player.
    /// </summary>
    public Task<bool> CreditAsync(string uid, long paise, CreditKind kind, AuditEntry? audit = null) => database.WriteAsync(async (connection, transaction) =>
    {
        var playerId = await connection.QuerySingleOrDefaultAsync<long?>("SELECT id FROM players WHERE uid = @uid", new { uid }, transaction);
        if (playerId is not { } id) return false;
        await Ledger.LockWalletAsync(database, connection, transaction, id);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (kind == CreditKind.Deposit)
            await Ledger.TransferAsync(connection, transaction, "credit", LedgerAccounts.Deposits, LedgerAccounts.WithdrawableOf(id), paise, uid, now);
        else
            await Ledger.TransferAsync(connection, transaction, "promotional-credit", LedgerAccounts.Promotions, LedgerAccounts.PromotionalOf(id), paise, uid, now);
        if (audit is not null) await AuditLog.WriteAsync(connection, transaction, audit, now);
        return true;
    });

    /// <summary>The wallet balances of the player with that public uId, or none.</summary>
    public async Task<WalletBalance?> BalanceAsync(string uid)
    {
        await using var connection = await database.OpenAsync();
        var rows = await connection.QueryAsync<(long Withdrawable, long Promotional)>(
            $"""
            SELECT w.balance, pw.balance FROM players p
            JOIN accounts w ON w.id = {LedgerAccounts.WithdrawableOfColumn("CAST(p.id AS TEXT)")}
            JOIN accounts pw ON pw.id = {LedgerAccounts.PromotionalOfColumn("CAST(p.id AS TEXT)")}
            WHERE p.uid = @uid
            """, new { uid });
        return rows.Select(r => (WalletBalance?)new WalletBalance(r.Withdrawable, r.Promotional)).SingleOrDefault();
    }
}
