/*
 * Checks schema migration on SQLite and Postgres: old data is carried over correctly, repeated
 * runs change nothing, and simultaneous starts do not collide. The upgrade tests stop MigrateAsync
 * at an early version with upTo, insert rows by SQL in that version's shape, then migrate to the
 * newest and compare exact figures. The wallet test goes on to settle withdrawals made before the
 * split, since their refunds depend on how the migration divided the money.
 */
using Marrowdice.Server.Operations;
using Dapper;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Withdrawals;
using Microsoft.Extensions.Logging.Abstractions;

namespace Marrowdice.Server.Tests;

public sealed class SchemaTests : IDisposable
{
    /// <summary>
    /// Holds the SQLite files of one test case; xUnit makes a new instance per case, so file names
    /// need not differ between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-schema-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the SQLite files open after disposal, and on Windows an open
        // file would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The file name matters only to SQLite. Postgres gets a newly created database on each call,
    /// so two calls never share one.
    /// </summary>
    private async Task<Database> OpenAsync(DatabaseKind kind, string file) => kind == DatabaseKind.Sqlite
        ? Database.Sqlite(Path.Combine(_folder, file))
        : Database.Postgres(await (await PostgresServer.SharedAsync()).CreateDatabaseAsync());

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_database_of_the_first_schema_is_brought_up_to_date_with_its_players_counts_filled_in(DatabaseKind kind)
    {
        using var database = await OpenAsync(kind, "old.db");
        // Stops at version 1, before the players table has the count columns that the upgrade must
        // fill.
        await Schema.MigrateAsync(database, upTo: 1);
        await using (var connection = await database.OpenAsync())
        {
            // Player 1 has tickets in states 1, 1, 2 and 0. The first three count as settled and
            // only the one with a prize as won, giving 3, 1 and 1800; the open one is left out.
            // Player 2 has no tickets and must get zeros, not nulls.
            await connection.ExecuteAsync(
                """
                INSERT INTO players (id, uid, first_name, referral_code, created_at) VALUES (1, 'MD00000001', 'Asha', 'AAAAAAAA', 0), (2, 'MD00000002', 'Ravi', 'BBBBBBBB', 0);
                INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state, prize)
                VALUES ('won', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 1, 1800), ('lost', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 1, 0),
                       ('late', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 2, 0), ('open', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 0, 0);
                """);
        }

        await Schema.MigrateAsync(database);
        // The second run must find nothing to do: applying a step again could add to the counts or
        // record a version twice.
        await Schema.MigrateAsync(database);

        await using var after = await database.OpenAsync();
        var counts = (await after.QueryAsync<(long, long, long)>("SELECT games_settled, games_won, winnings FROM players ORDER BY id")).ToList();
        Assert.Equal([(3L, 1L, 1800L), (0L, 0L, 0L)], counts);
        Assert.Equal(Schema.Newest, await after.ExecuteScalarAsync<long>("SELECT MAX(version) FROM schema_version"));
        // Together with the maximum above, this shows one row per version, with no step skipped or
        // recorded twice.
        Assert.Equal(Schema.Newest, await after.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM schema_version"));
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_wallet_of_one_balance_keeps_its_prizes_less_its_withdrawals_withdrawable_and_the_rest_becomes_promotional(DatabaseKind kind)
    {
        using var database = await OpenAsync(kind, "split.db");
        // Version 2 already has the count columns but still keeps one balance per player, so the
        // insert below fills the counts itself.
        await Schema.MigrateAsync(database, upTo: 2);
        await database.WriteAsync(async (connection, transaction) =>
        {
            // These rows must agree with the transfers below, because tickets and withdrawals tell
            // the story the ledger pays for. Withdrawal state 0 is pending, 1 paid and 2 failed.
            await connection.ExecuteAsync(
                """
                INSERT INTO players (id, uid, first_name, referral_code, created_at, games_settled, games_won, winnings) VALUES
                    (1, 'MD00000001', 'Asha', 'AAAAAAAA', 0, 1, 1, 180000), (2, 'MD00000002', 'Ravi', 'BBBBBBBB', 0, 1, 1, 1800),
                    (3, 'MD00000003', 'Meera', 'CCCCCCCC', 0, 0, 0, 0), (4, 'MD00000004', 'Kiran', 'DDDDDDDD', 0, 1, 1, 2000);
                INSERT INTO accounts (id, kind) VALUES ('wallet:1', 'wallet'), ('wallet:2', 'wallet'), ('wallet:3', 'wallet'), ('wallet:4', 'wallet');
                INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state, prize)
                VALUES ('t1', 1, 's', 1000, 2, 180000, 0, 0, 0, 0, 1, 1, 180000), ('t2', 2, 's', 1000, 2, 1800, 0, 0, 0, 0, 1, 1, 1800),
                       ('t3', 2, 's', 1500, 2, 1800, 0, 0, 0, 0, 9, 0, 0), ('t4', 4, 's', 0, 2, 2000, 0, 0, 0, 0, 1, 1, 2000);
                INSERT INTO withdrawals (transaction_id, player_id, amount, fee, payment_method, state, created_at) VALUES
                    ('w1', 1, 50000, 500, 'a@bank', 0, 0), ('w2', 3, 20000, 500, 'c@bank', 2, 0), ('w3', 3, 30000, 500, 'c@bank', 1, 0),
                    ('w4', 4, 90000, 500, 'd@bank', 0, 0);
                """, transaction: transaction);
            var at = 0;
            // Money moves through the ledger instead of being written as balances, so balances and
            // transfers agree before the migration. Each of the 22 transfers is 10 later than the
            // last, which puts the newest at 220.
            foreach (var (what, from, to, paise, reference) in new[]
            {
                // Asha: ₹1000 to start, a ₹1800 prize, a ₹500 withdrawal pending.
                ("starting-balance", "promotions", "wallet:1", 100_000L, "MD00000001"), ("entry-fee", "wallet:1", "house", 1000, "t1"),
                ("prize", "prizes", "wallet:1", 180_000, "t1"), ("withdrawal", "wallet:1", "pending", 50_000, "w1"), ("withdrawal-fee", "wallet:1", "fees", 500, "w1"),
                // Ravi: ₹10 to start spent on a ticket that won ₹18, and ₹15 of it on a second ticket: less is left than the prize.
                ("starting-balance", "promotions", "wallet:2", 1000, "MD00000002"), ("entry-fee", "wallet:2", "house", 1000, "t2"),
                ("prize", "prizes", "wallet:2", 1800, "t2"), ("entry-fee", "wallet:2", "house", 1500, "t3"),
                // Meera: ₹1000 to start and ₹50 credited, a withdrawal that failed and one paid out of them.
                ("starting-balance", "promotions", "wallet:3", 100_000, "MD00000003"), ("credit", "deposits", "wallet:3", 5000, "MD00000003"),
                ("withdrawal", "wallet:3", "pending", 20_000, "w2"), ("withdrawal-fee", "wallet:3", "fees", 500, "w2"),
                ("withdrawal-failed", "pending", "wallet:3", 20_000, "w2"), ("withdrawal-fee-refund", "fees", "wallet:3", 500, "w2"),
                ("withdrawal", "wallet:3", "pending", 30_000, "w3"), ("withdrawal-fee", "wallet:3", "fees", 500, "w3"),
                ("withdrawal-paid", "pending", "payouts", 30_000, "w3"),
                // Kiran: ₹1000 to start, ₹905 of it asked out at once, and a ₹20 prize.
                ("starting-balance", "promotions", "wallet:4", 100_000, "MD00000004"), ("withdrawal", "wallet:4", "pending", 90_000, "w4"),
                ("withdrawal-fee", "wallet:4", "fees", 500, "w4"), ("prize", "prizes", "wallet:4", 2000, "t4"),
            })
                await Ledger.TransferAsync(connection, transaction, what, from, to, paise, reference, at += 10);
            return true;
        });

        await Schema.MigrateAsync(database);

        await using var connection = await database.OpenAsync();
        // Promotional accounts also have the kind "wallet", so one query returns both halves of
        // each player's money.
        Task<IEnumerable<(string, long)>> Wallets() => connection.QueryAsync<(string, long)>("SELECT id, balance FROM accounts WHERE kind = 'wallet' ORDER BY id");
        // Withdrawable is prizes less withdrawals that did not fail, fees included, held between
        // zero and the balance. Asha: 180,000 - 50,500 = 129,500, and the other 99,000 of her
        // 228,500 is promotional. Ravi's 1,800 is capped at the 300 he has left. Meera won
        // nothing, and Kiran's 2,000 - 90,500 falls below zero, so both keep nothing withdrawable.
        Assert.Equal([("promotional:1", 99_000L), ("promotional:2", 0L), ("promotional:3", 74_500L), ("promotional:4", 11_500L),
            ("wallet:1", 129_500L), ("wallet:2", 300L), ("wallet:3", 0L), ("wallet:4", 0L)], await Wallets());
        // The split is itself a transfer, dated like the newest existing one. Ravi has none, as
        // nothing of his became promotional.
        Assert.Equal([("MD00000001", 220L), ("MD00000003", 220L), ("MD00000004", 220L)],
            await connection.QueryAsync<(string, long)>("SELECT reference, created_at FROM transfers WHERE kind = 'promotional-split' ORDER BY reference"));
        await Ledgers.AssertConsistentAsync(database);

        // Failed, Asha's request comes back whole as prize money; of Kiran's only the ₹20 the prize covered does.
        var book = new WithdrawalBook(database, TimeProvider.System, new ServiceSettings(), ServiceMeters.Uncollected(), NullLogger<WithdrawalBook>.Instance);
        Assert.True(await book.SettleAsync("w1", paid: false));
        Assert.True(await book.SettleAsync("w4", paid: false));
        // A failed request returns its amount and fee. Asha's 50,500 lifts 129,500 to 180,000. Of
        // Kiran's 90,500, 2,000 goes to the wallet and 88,500 to promotional, making 11,500 into
        // 100,000.
        Assert.Equal([("promotional:1", 99_000L), ("promotional:2", 0L), ("promotional:3", 74_500L), ("promotional:4", 100_000L),
            ("wallet:1", 180_000L), ("wallet:2", 300L), ("wallet:3", 0L), ("wallet:4", 2_000L)], await Wallets());
        await Ledgers.AssertConsistentAsync(database);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task Instances_that_start_together_on_a_new_database_apply_each_step_once(DatabaseKind kind)
    {
        // Created once, outside the loop, because all six instances must meet on the same
        // database; OpenAsync would give each its own.
        var postgres = kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null;
        var databases = Enumerable.Range(0, 6)
            .Select(_ => postgres is null ? Database.Sqlite(Path.Combine(_folder, "new.db")) : Database.Postgres(postgres)).ToList();

        // Task.Run puts each migration on the thread pool. SQLite's async calls run synchronously,
        // so without it the six would run one after another and never compete.
        await Task.WhenAll(databases.Select(d => Task.Run(() => Schema.MigrateAsync(d))));

        await using var connection = await databases[0].OpenAsync();
        Assert.Equal(Enumerable.Range(1, Schema.Newest).Select(v => (long)v), await connection.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version"));
        // No players exist yet, so these accounts come from the migration alone; a step applied
        // twice could not leave the expected count and version list intact.
        Assert.Equal(7, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts"));
        foreach (var database in databases) database.Dispose();
    }
}
