/*
 * Checks that Schema.MigrateAsync brings an old database and an empty one to the newest version,
 * on SQLite and PostgreSQL alike. One test stops at step 1, inserts rows and then migrates the
 * rest; the other lets six Database objects migrate one shared store at the same time. Both read
 * the result back with plain SQL, where schema_version must hold one row per applied step.
 */
using Dapper;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

public sealed class SchemaTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-schema-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the SQLite file open after they are closed, and on Windows an
        // open file makes the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_database_of_the_first_schema_is_brought_up_to_date_with_its_players_counts_filled_in(DatabaseKind kind)
    {
        using var database = kind == DatabaseKind.Sqlite
            ? Database.Sqlite(Path.Combine(_folder, "old.db"))
            : Database.Postgres(await (await PostgresServer.SharedAsync()).CreateDatabaseAsync());
        await Schema.MigrateAsync(database, upTo: 1);
        await using (var connection = await database.OpenAsync())
        {
            await connection.ExecuteAsync(
                """
                INSERT INTO players (id, uid, first_name, referral_code, created_at) VALUES (1, 'MD00000001', 'Asha', 'AAAAAAAA', 0), (2, 'MD00000002', 'Ravi', 'BBBBBBBB', 0);
                INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state, prize)
                VALUES ('won', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 1, 1800), ('lost', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 1, 0),
                       ('late', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 2, 0), ('open', 1, 's', 10, 2, 1800, 0, 0, 0, 0, 1, 0, 0);
                """);
        }

        await Schema.MigrateAsync(database);
        // The second run finds a current database and must change nothing; a step recorded twice
        // would push the row count below above Newest.
        await Schema.MigrateAsync(database);

        await using var after = await database.OpenAsync();
        var counts = (await after.QueryAsync<(long, long, long)>("SELECT games_settled, games_won, winnings FROM players ORDER BY id")).ToList();
        // The tickets in states 1 and 2 count as settled (3), the one in state 0 does not. Only
        // 'won' carries a prize, hence 1 and 1800. Player 2 has no tickets and must get zeros, not
        // nulls.
        Assert.Equal([(3L, 1L, 1800L), (0L, 0L, 0L)], counts);
        Assert.Equal(Schema.Newest, await after.ExecuteScalarAsync<long>("SELECT MAX(version) FROM schema_version"));
        Assert.Equal(Schema.Newest, await after.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM schema_version"));
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task Instances_that_start_together_on_a_new_database_apply_each_step_once(DatabaseKind kind)
    {
        var postgres = kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null;
        var databases = Enumerable.Range(0, 6)
            .Select(_ => postgres is null ? Database.Sqlite(Path.Combine(_folder, "new.db")) : Database.Postgres(postgres)).ToList();

        // SQLite's async calls run synchronously, so without Task.Run the migrations would follow
        // one another instead of competing.
        await Task.WhenAll(databases.Select(d => Task.Run(() => Schema.MigrateAsync(d))));

        await using var connection = await databases[0].OpenAsync();
        Assert.Equal(Enumerable.Range(1, Schema.Newest).Select(v => (long)v), await connection.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version"));
        Assert.Equal(7, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts"));
        foreach (var database in databases) database.Dispose();
    }
}
