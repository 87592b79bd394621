using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Wallet;

/// <summary>Money the operator puts into a player's wallet from outside, and a wallet's balance.</summary>
public sealed class Credits(Database database, TimeProvider time)
{
    /// <summary>Credits paise to the player with that public uId; false when there is none.</summary>
    public Task<bool> CreditAsync(string uid, long paise) => database.WriteAsync(async (connection, transaction) =>
    {
        var playerId = await connection.QuerySingleOrDefaultAsync<long?>("SELECT id FROM players WHERE uid = @uid", new { uid }, transaction);
        if (playerId is not { } id) return false;
        var wallet = LedgerAccounts.WalletOf(id);
        await Ledger.LockBalanceAsync(database, connection, transaction, wallet);
        await Ledger.TransferAsync(connection, transaction, "credit", LedgerAccounts.Deposits, wallet, paise, uid, time.GetUtcNow().ToUnixTimeMilliseconds());
        return true;
    });

    /// <summary>The wallet balance in paise of the player with that public uId, or none.</summary>
    public async Task<long?> BalanceAsync(string uid)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT a.balance FROM players p JOIN accounts a ON a.id = 'wallet:' || CAST(p.id AS TEXT) WHERE p.uid = @uid", new { uid });
    }
}
