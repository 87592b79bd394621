/*
 * Exercises the database layer's single-statement writes under concurrency and failure, and the
 * copying of SQLite's write-ahead log back into its file. The write tests open a fresh database
 * holding one table, hot, and compare what ends up in it, or the order in which writes finish,
 * with what each writer was told. Each test instance owns a temporary folder for its SQLite files,
 * which Dispose removes, while the Postgres databases come from a shared server.
 */
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Tests;

/// <summary>
/// Single writing statements of the hot paths, which SQLite commits together when they arrive at once: each is told
/// its own outcome, and a failure leaves the next write working.
/// </summary>
public sealed class HotWriteTests : IDisposable
{
    /// <summary>
    /// Values are passed as an array in the order of the names given here, so [7L, 70L] means k = 7
    /// and v = 70.
    /// </summary>
    private static readonly HotStatement Insert = new("INSERT INTO hot (k, v) VALUES (@k, @v)", "k", "v");
    /// <summary>
    /// COALESCE turns the NULL that SUM gives for an empty table into 0, which GetInt64 can read.
    /// </summary>
    private static readonly HotStatement Count = new("SELECT COUNT(*), COALESCE(SUM(v), 0) FROM hot", []);

    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-hot-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would make the delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task<Database> OpenAsync(DatabaseKind kind)
    {
        var database = kind == DatabaseKind.Sqlite
            ? Database.Sqlite(Path.Combine(_folder, "hot.db"))
            : Database.Postgres(await (await PostgresServer.SharedAsync()).CreateDatabaseAsync());
        await database.ExecuteAsync("CREATE TABLE hot (k BIGINT PRIMARY KEY, v BIGINT NOT NULL)", new { });
        return database;
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task Writes_at_once_land_each_once_and_only_the_repeated_keys_are_refused(DatabaseKind kind)
    {
        using var database = await OpenAsync(kind);
        // 300 writes of 100 keys: key k three times, with values k, k + 1000 and k + 2000; transactions run between them.
        var start = new TaskCompletionSource();
        // Each task waits on the same gate, so that none writes before start is set. Key 7, for
        // instance, is written by i = 7, 107 and 207, and the primary key lets one of them in.
        var writes = Enumerable.Range(0, 300).Select(i => Task.Run(async () =>
        {
            await start.Task;
            try
            {
                return (Key: i % 100, Rows: await database.ExecuteAsync(Insert, [(long)(i % 100), (long)i]));
            }
            catch (Exception e) when (Database.IsConstraintViolation(e))
            {
                return (Key: i % 100, Rows: -1);
            }
        })).ToList();
        // Keys from 1000 up can't clash with the writes' 0 to 99, and the value 0 leaves the sum
        // to the writes alone.
        var transactions = Enumerable.Range(0, 20).Select(i => Task.Run(async () =>
        {
            await start.Task;
            return await database.WriteAsync((connection, transaction) => Dapper.SqlMapper.ExecuteAsync(connection,
                "INSERT INTO hot (k, v) VALUES (@k, 0)", new { k = 1000L + i }, transaction));
        })).ToList();
        start.SetResult();
        // The time limit turns a writer that is never answered into a failure instead of a hang.
        var outcomes = await Task.WhenAll(writes).WaitAsync(TimeSpan.FromSeconds(60));
        await Task.WhenAll(transactions).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.All(outcomes.GroupBy(o => o.Key), key =>
        {
            Assert.Equal(1, key.Count(o => o.Rows == 1));
            Assert.Equal(2, key.Count(o => o.Rows == -1));
        });
        var (rows, sum) = await database.QueryRowAsync(Count, [], r => (r.GetInt64(0), r.GetInt64(1)));
        Assert.Equal(120, rows);
        // Each key holds the value of the write that was told it landed.
        var landed = outcomes.Select((o, i) => (o, i)).Where(x => x.o.Rows == 1).Sum(x => (long)x.i);
        // The index stands for the value because WhenAll returns results in the order of the
        // tasks, and write i stored i.
        Assert.Equal(landed, sum);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_write_that_fails_for_another_reason_is_told_so_and_the_next_write_lands(DatabaseKind kind)
    {
        using var database = await OpenAsync(kind);
        var missing = new HotStatement("INSERT INTO no_such_table (k) VALUES (@k)", "k");

        // The two databases throw different exception types, hence ThrowsAny; what matters is that
        // the failure isn't taken for a repeated key.
        var failure = await Assert.ThrowsAnyAsync<Exception>(async () => await database.ExecuteAsync(missing, [1L]));
        Assert.False(Database.IsConstraintViolation(failure));
        Assert.Equal(1, await database.ExecuteAsync(Insert, [7L, 70L]));
        Assert.Equal((1L, 70L), await database.QueryRowAsync(Count, [], r => (r.GetInt64(0), r.GetInt64(1))));
    }

    [Fact]
    public async Task A_single_write_on_sqlite_waits_for_the_transaction_under_way_not_for_every_one_queued_behind_it()
    {
        using var database = await OpenAsync(DatabaseKind.Sqlite);
        var holding = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        // This transaction stays open until release is set, so what is started below has to wait
        // behind it.
        var first = database.WriteAsync(async (_, _) =>
        {
            holding.SetResult();
            await release.Task;
            return 0;
        });
        await holding.Task;
        Task<int>? write = null;
        // Each delegate reads the variable write when it runs, not when it is queued. The variable
        // is assigned on the next line, before release, so each delegate reports whether the
        // single write had finished by its turn.
        var queued = Enumerable.Range(0, 5).Select(_ => database.WriteAsync((_, _) => Task.FromResult(write?.IsCompleted == true))).ToList();
        write = database.ExecuteAsync(Insert, [1L, 1L]).AsTask();

        release.SetResult();
        await first;

        Assert.Equal(1, await write.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.All(await Task.WhenAll(queued).WaitAsync(TimeSpan.FromSeconds(30)), Assert.True);
    }

    [Fact]
    public void A_checkpoint_copies_the_log_back_into_the_database_file_and_makes_no_file_where_there_is_none()
    {
        var file = Path.Combine(_folder, "hot.db");
        var checkpoints = new SqliteCheckpoints(new SqliteConnectionStringBuilder { DataSource = file }.ToString());
        // A writer that leaves the log to the checkpoints, as the service's does, kept open so that closing copies nothing back.
        using (var writer = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            writer.Open();
            using var command = writer.CreateCommand();
            // With automatic checkpoints off, the new table and its rows stay in the log until
            // RunOnce.
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE hot (k BIGINT PRIMARY KEY, v BIGINT NOT NULL);";
            command.ExecuteNonQuery();
            command.CommandText = "INSERT INTO hot (k, v) VALUES (@k, 1)";
            var k = command.Parameters.Add("@k", SqliteType.Integer);
            for (var i = 0; i < 200; i++)
            {
                k.Value = i;
                command.ExecuteNonQuery();
            }
            Assert.Equal(0, RowsInFileAlone(file, "before"));

            checkpoints.RunOnce();

            Assert.Equal(200, RowsInFileAlone(file, "after"));
        }
        SqliteConnection.ClearAllPools();
        foreach (var part in Directory.GetFiles(_folder)) File.Delete(part);
        // With the database gone, a run must neither throw nor create an empty file, as opening a
        // SQLite connection does by default.
        checkpoints.RunOnce();
        Assert.Empty(Directory.GetFiles(_folder));
    }

    // The rows the database file holds without its write-ahead log, read from a copy of the file alone.
    private long RowsInFileAlone(string file, string name)
    {
        var copy = Path.Combine(_folder, $"copy-{name}.db");
        // Copy doesn't overwrite, so each call within a test needs its own name.
        File.Copy(file, copy);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'hot'";
        // Before the checkpoint even the table's creation is only in the log, so a missing table
        // counts as no rows.
        if ((long)command.ExecuteScalar()! == 0) return 0;
        command.CommandText = "SELECT COUNT(*) FROM hot";
        return (long)command.ExecuteScalar()!;
    }
}
