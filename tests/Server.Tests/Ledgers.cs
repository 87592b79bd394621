using Dapper;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

/// <summary>Reads the ledger straight from a service's database and checks that it holds together.</summary>
public static class Ledgers
{
    public static async Task<List<T>> QueryAsync<T>(TestService service, string sql)
    {
        await using var connection = await service.Services.GetRequiredService<Database>().OpenAsync();
        return (await connection.QueryAsync<T>(sql)).ToList();
    }

    /// <summary>
    /// Every transfer is two entries summing to zero, every wallet's balance is the sum of its entries and not below
    /// zero, the house's accounts keep none of their own, the pending withdrawals' account is not below zero, and
    /// promotional credit goes nowhere but into entry fees.
    /// </summary>
    public static async Task AssertConsistentAsync(Database database)
    {
        await using var connection = await database.OpenAsync();
        var transfers = (await connection.QueryAsync<(long Entries, long Sum)>(
            "SELECT COUNT(e.id), COALESCE(SUM(e.amount), 0) FROM transfers t LEFT JOIN entries e ON e.transfer_id = t.id GROUP BY t.id")).ToList();
        Assert.All(transfers, t => Assert.Equal((2L, 0L), t));
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM entries"));
        var mismatched = await connection.QueryAsync<string>(
            """
            SELECT a.id FROM accounts a
            WHERE a.balance <> CASE WHEN a.kind = 'wallet' THEN (SELECT COALESCE(SUM(e.amount), 0) FROM entries e WHERE e.account_id = a.id) ELSE 0 END
            """);
        Assert.Empty(mismatched);
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE kind = 'wallet' AND balance < 0"));
        Assert.True(await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM entries WHERE account_id = 'pending'") >= 0);
        // Promotional credit only comes in as such (or back from a request older than it) and only pays entry fees: no
        // prize lands there, no withdrawal leaves it.
        Assert.Empty(await connection.QueryAsync<string>(
            """
            SELECT DISTINCT t.kind FROM entries e JOIN transfers t ON t.id = e.transfer_id
            WHERE e.account_id LIKE 'promotional:%' AND t.kind NOT IN ('starting-balance', 'promotional-credit', 'promotional-split', 'entry-fee')
              AND NOT (t.kind IN ('withdrawal-failed', 'withdrawal-fee-refund') AND e.amount > 0)
            """));
        // Every ticket paid its fee (from one wallet or from both), every prize belongs to a settled ticket, every
        // settled ticket but a free room's is counted on its player, every withdrawal moved its amount.
        Assert.Empty(await connection.QueryAsync<string>(
            """
            SELECT t.id FROM tickets t
            WHERE t.fee <> (SELECT COALESCE(SUM(e.amount), 0) FROM transfers x JOIN entries e ON e.transfer_id = x.id
                            WHERE x.kind = 'entry-fee' AND x.reference = t.id AND e.account_id = 'house')
            """));
        Assert.Equal(await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM tickets WHERE fee > 0"),
            await connection.ExecuteScalarAsync<long>("SELECT COUNT(DISTINCT reference) FROM transfers WHERE kind = 'entry-fee'"));
        Assert.Equal(await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM tickets WHERE state = 1 AND prize > 0"),
            await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM transfers WHERE kind = 'prize'"));
        var miscounted = await connection.QueryAsync<string>(
            """
            SELECT p.uid FROM players p
            WHERE p.games_settled <> (SELECT COUNT(*) FROM tickets t WHERE t.player_id = p.id AND t.state <> 0 AND t.slot_id <> '')
               OR p.games_won <> (SELECT COUNT(*) FROM tickets t WHERE t.player_id = p.id AND t.state = 1 AND t.prize > 0)
               OR p.winnings <> (SELECT COALESCE(SUM(t.prize), 0) FROM tickets t WHERE t.player_id = p.id AND t.state = 1)
            """);
        Assert.Empty(miscounted);
        Assert.Equal(await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM withdrawals"),
            await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM transfers WHERE kind = 'withdrawal'"));
    }
}
