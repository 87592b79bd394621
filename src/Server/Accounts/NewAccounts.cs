using System.Data.Common;
using System.Net;
using Dapper;
using Marrowdice.Server.Api;

namespace Marrowdice.Server.Accounts;

/// <summary>
/// The cap on the new accounts a client network may make in any 24 hours, counted in the database within the
/// transaction that makes the account. The network's row is locked before the count (on SQLite the write lock already
/// is), so each count sees every account that another instance made before it.
/// </summary>
internal static class NewAccounts
{
    private static readonly long Day = (long)TimeSpan.FromDays(1).TotalMilliseconds;

    /// <summary>Counts a new account from that address; false, counting nothing, when its network has made the cap.</summary>
    public static async Task<bool> TryCountAsync(DbConnection connection, DbTransaction transaction, IPAddress? from, long now, int cap)
    {
        var network = Networks.Of(Networks.Known(from));
        var since = now - Day;
        await connection.ExecuteAsync(
            "INSERT INTO new_account_networks (network) VALUES (@network) ON CONFLICT (network) DO UPDATE SET network = excluded.network",
            new { network }, transaction);
        var made = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM new_accounts WHERE network = @network AND created_at > @since", new { network, since }, transaction);
        if (made >= cap) return false;
        // The network's accounts older than the day count no more; they go as the next one comes.
        await connection.ExecuteAsync(
            "DELETE FROM new_accounts WHERE network = @network AND created_at <= @since; INSERT INTO new_accounts (network, created_at) VALUES (@network, @now)",
            new { network, since, now }, transaction);
        return true;
    }
}
