/*
 * Exercises the backup and restore commands by their exit code, output and errors, and by the
 * files and rows they leave behind. The base class supplies a folder with its settings, and
 * RunAsync adds those settings to each command so that commands and service meet on one database.
 * The longest test backs up while players join and leave matches, then restores and compares the
 * tickets with the times at which requests were sent and answered. The others cover a restore
 * beside a running service, a restore into a new folder, refused files and databases, and operator
 * commands that find no database.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Dapper;
using Marrowdice.Server.Home;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Xunit.Abstractions;

namespace Marrowdice.Server.Tests;

/// <summary>"backup" of a SQLite database in use and "restore" of it, run as the operator runs them.</summary>
public sealed class BackupTests(ITestOutputHelper output) : ServiceFolderTest
{
    /// <summary>
    /// Puts the folder's settings after the command's own arguments. A command meant for another
    /// data folder has to call ServiceProcess directly.
    /// </summary>
    private Task<(int Exit, string Output, string Errors)> RunAsync(params string[] args) => ServiceProcess.RunAsync([.. args, .. Settings]);

    // One answered request of the load: which ticket, whether it was the join or the leave that settles it (a forfeit),
    // and when it was sent and answered.
    private sealed record Answered(string MatchId, bool Leave, long Sent, long Received);

    /// <summary>
    /// Sorts requests by time against the backup. What was answered before it began must be in it,
    /// what was sent after it ended must not, and a request that overlaps it may fall on either
    /// side, so no ticket check covers that one.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_backup_taken_under_load_restores_to_a_ledger_that_sums_to_zero_and_holds_everything_answered_before_it()
    {
        // The same arguments start the service again at the end, so the restored database runs
        // under the settings it was filled with.
        string[] service = [.. Settings, $"--Server:SlotsFile={SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 100_000, 0))}",
            "--Server:SignInPerMinute=100000", "--Server:WithdrawPerMinute=100000",
            // The match starts as it is joined, so a leave lands in it and settles it at once.
            "--Server:MatchStartSeconds=0"];
        var backup = Path.Combine(Folder, "backups", "marrowdice.db");
        // The backup command refuses to write into a folder that does not exist, so the test makes
        // it first.
        Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
        // Eight workers add to this while the main flow counts it, which a plain list would not
        // survive.
        var answered = new ConcurrentQueue<Answered>();
        long backupStarted, backupEnded;
        string uid;
        // The block ends the service before the restore, which is refused while the service holds
        // the database.
        using (var running = await ServiceProcess.StartAsync(service))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = running.Address });
            var tokens = new List<string>();
            for (var i = 0; i < 8; i++) tokens.Add(await client.SignInAsync($"backup-device-{i}"));
            uid = (await client.ProfileAsync(tokens[0]))["uId"]!.GetValue<string>();
            using var stop = new CancellationTokenSource();
            // Each player repeats join and leave on its own task, up to 2000 rounds. The stop
            // signal is read only between rounds, so a round that has begun still gets both its
            // answers.
            var workers = tokens.Select((token, i) => Task.Run(async () =>
            {
                for (var round = 0; !stop.IsCancellationRequested && round < 2000; round++)
                {
                    // Taken before sending, with the other stamp taken after the answer, so the
                    // two enclose the moment the service did the work.
                    var sent = Stopwatch.GetTimestamp();
                    var joined = await client.MemberAsync("joinmatch", token, new { gsId = "duo" });
                    Assert.Equal(MatchBook.Joined, joined.Message);
                    var matchId = joined.Data!["matchId"]!.GetValue<string>();
                    answered.Enqueue(new Answered(matchId, false, sent, Stopwatch.GetTimestamp()));
                    sent = Stopwatch.GetTimestamp();
                    var left = await client.SendAsync("/api/v1/match/leave", token, JsonSerializer.Serialize(new { matchId }));
                    Assert.Equal(MatchMessages.Left.Message, left.Message);
                    answered.Enqueue(new Answered(matchId, true, sent, Stopwatch.GetTimestamp()));
                }
            })).ToList();
            while (answered.Count < 200 && !workers.Any(w => w.IsCompleted)) await Task.Delay(5);

            // By now 200 answers are in, or a worker has ended. The wait watches for the latter
            // because a failed assertion ends a worker, and with too few answers it would
            // otherwise go on for ever.
            backupStarted = Stopwatch.GetTimestamp();
            var made = await RunAsync("backup", "--out", backup);
            backupEnded = Stopwatch.GetTimestamp();
            // Counts only requests that lie wholly inside the backup's run, both sent after its
            // start and answered before its end.
            var during = answered.Count(a => a.Sent > backupStarted && a.Received < backupEnded);
            while (answered.Count(a => a.Sent > backupEnded) < 100 && !workers.Any(w => w.IsCompleted)) await Task.Delay(5);
            stop.Cancel();
            // Rethrows any assertion that failed inside a worker. It comes before the checks below
            // so that none of them can leave workers running on a disposed client.
            await Task.WhenAll(workers);

            Assert.Equal((0, ""), (made.Exit, made.Errors));
            Assert.Contains($"Backed up {DatabaseFile} to {backup}", made.Output);
            // Without an answer during the backup, the test would not have shown that a backup can
            // be taken under load.
            Assert.True(during > 0, "no request was answered while the backup ran");
            output.WriteLine($"{answered.Count(a => a.Received < backupStarted)} answers before the backup, {during} while it ran " +
                $"({Stopwatch.GetElapsedTime(backupStarted, backupEnded).TotalMilliseconds:F0} ms), {answered.Count(a => a.Sent > backupEnded)} after it");
        }
        // Only the owner may read or write the backup, as it holds the players' data.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
        // The backup has to be a single complete file, with no temporary file or write-ahead log
        // left beside it.
        Assert.Equal([Path.GetFileName(backup)], Directory.GetFiles(Path.GetDirectoryName(backup)!).Select(Path.GetFileName));

        // Restores over the database that went on taking joins after the backup, so those later
        // tickets have to disappear.
        var restored = await RunAsync("restore", "--from", backup);
        Assert.Equal(0, restored.Exit);
        using (var database = Database.Sqlite(DatabaseFile))
        {
            await Ledgers.AssertConsistentAsync(database);
            await using var connection = await database.OpenAsync();
            var tickets = (await connection.QueryAsync<(string Id, long State)>("SELECT id, state FROM tickets")).ToDictionary(t => t.Id, t => t.State);
            var before = answered.Where(a => a.Received < backupStarted).ToList();
            Assert.All(before.Where(a => !a.Leave), a => Assert.True(tickets.ContainsKey(a.MatchId), $"ticket {a.MatchId} bought before the backup is missing"));
            // A leave answered before the backup must be there as well as its join: the ticket has
            // left state 0. A missing ticket fails here too, as the lookup throws.
            Assert.All(before.Where(a => a.Leave), a => Assert.NotEqual(0, tickets[a.MatchId]));
            Assert.All(answered.Where(a => !a.Leave && a.Sent > backupEnded), a => Assert.False(tickets.ContainsKey(a.MatchId), $"ticket {a.MatchId} bought after the backup is in it"));
        }

        using var again = await ServiceProcess.StartAsync(service);
        using var after = new ServiceClient(new HttpClient { BaseAddress = again.Address });
        // Signing in with the first device must find the old account; a database without it would
        // make a new player with another uId.
        Assert.Equal(uid, (await after.ProfileAsync(await after.SignInAsync("backup-device-0")))["uId"]!.GetValue<string>());
    }

    /// <summary>
    /// Taking a backup is allowed beside a running service, replacing its database is not.
    /// </summary>
    [Fact]
    public async Task A_restore_is_refused_while_the_service_runs_and_changes_nothing()
    {
        var backup = Path.Combine(Folder, "backup.db");
        using var running = await ServiceProcess.StartAsync(Settings);
        Assert.Equal(0, (await RunAsync("backup", "--out", backup)).Exit);
        // Compared byte for byte after the refusal, so even a partial overwrite would show.
        var before = await File.ReadAllBytesAsync(DatabaseFile);

        var refused = await RunAsync("restore", "--from", backup);

        Assert.Equal(1, refused.Exit);
        Assert.Contains($"The database {DatabaseFile} is in use", refused.Errors);
        Assert.Equal(before, await File.ReadAllBytesAsync(DatabaseFile));
        // The -shm and -wal files belong to the database the running service has open. The list is
        // exact, so a temporary file left by the refused restore would fail the test.
        Assert.Equal(["marrowdice.db", "marrowdice.db-shm", "marrowdice.db-wal", "marrowdice.lock", "slots.json"], Directory.GetFiles(Data).Select(Path.GetFileName).Order());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_backup_restores_into_a_data_folder_that_is_not_there_yet()
    {
        // The service has to run once first, because a backup without a database is refused.
        await RunOnceAsync();
        var backup = Path.Combine(Folder, "backup.db");
        Assert.Equal(0, (await RunAsync("backup", "--out", backup)).Exit);
        // Neither this folder nor its parent exists, so the restore must create both levels.
        var elsewhere = Path.Combine(Folder, "new-machine", "data");

        // Bypasses RunAsync, whose settings would point the restore back at the first data folder.
        var restored = await ServiceProcess.RunAsync("restore", "--from", backup, $"--Server:DataFolder={elsewhere}", $"--Server:LogFolder={Path.Combine(Folder, "new-machine", "logs")}");

        Assert.Equal((0, $"Restored {Path.Combine(elsewhere, "marrowdice.db")} from {backup}.\n"), (restored.Exit, restored.Output));
        // The new folder is open to its owner alone.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(elsewhere));
        Assert.Null(DatabaseCheck.Fault(Path.Combine(elsewhere, "marrowdice.db"), ofThisService: true));
    }

    // Each row: what the backup file is (a kind of file, one in a folder that is not there, or the database on PostgreSQL), the command, its exit code and what it says.
    public static TheoryData<string, string, int, string> Refusals => new()
    {
        { "missing", "restore", 1, "No backup at" },
        { "a text file", "restore", 1, "is not a sound backup: it is not a SQLite database. Nothing was changed." },
        { "another program's database", "restore", 1, "is not a sound backup: it holds no tables of this service. Nothing was changed." },
        { "a missing folder", "backup", 1, "to write backup.db into; nothing was written." },
        { "postgres", "backup", 2, "The database is PostgreSQL: back it up with pg_dump" },
        { "postgres", "restore", 2, "The database is PostgreSQL: restore a pg_dump backup with pg_restore" },
    };

    /// <summary>
    /// Exit code 1 stands for a file or folder the command cannot use, 2 for a database kind it
    /// does not handle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Backups_and_restores_that_cannot_be_made_say_why_and_change_nothing(string file, string command, int exit, string says)
    {
        await RunOnceAsync();
        // Path.Combine skips an empty part, so only the missing-folder row gets the extra "none"
        // level, which nothing creates.
        var backup = Path.Combine(Folder, file == "a missing folder" ? "none" : "", "backup.db");
        if (file == "a text file") await File.WriteAllTextAsync(backup, "not a backup\n");
        if (file == "another program's database")
        {
            // With pooling off, closing the connection really releases the file before the restore
            // looks at it.
            await using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backup};Pooling=false");
            await other.OpenAsync();
            await other.ExecuteAsync("CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
        }
        // Nothing creates this database; the refusal has to come from the configured kind.
        string[] postgres = file == "postgres" ? ["--Server:Database=postgres", "--Server:ConnectionString=Host=127.0.0.1;Database=none"] : [];
        // Keeps the content of every data file by name, so the comparison after the run notices
        // changed, added and removed files alike.
        var before = Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // The service that stopped let its database go whole: no log is left open to be folded in later.
        Assert.DoesNotContain("marrowdice.db-wal", before.Keys);

        var run = await RunAsync([command, command == "backup" ? "--out" : "--from", backup, .. postgres]);

        Assert.Equal(exit, run.Exit);
        Assert.Contains(says, run.Errors);
        Assert.Equal(before, Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
        // Holds for backups only: in some restore rows the test itself has written this file.
        if (command == "backup") Assert.False(File.Exists(backup));
    }

    // Each row: an operator command, and where the settings put a database that is not there: a SQLite file in a data
    // folder that does not exist yet, a PostgreSQL database with none of the service's tables, or one that does not exist.
    public static TheoryData<string, string[], string> Commands => new()
    {
        { "sqlite", ["withdrawals"], "No database at " },
        { "sqlite", ["credit", "--player", "MD00000001", "--amount", "5"], "No database at " },
        { "sqlite", ["revoke", "--player", "MD00000001"], "No database at " },
        { "sqlite", ["pay", "--transaction", "TXN1"], "No database at " },
        { "sqlite", ["backup", "--out", "backup.db"], "No database at " },
        { "postgres without tables", ["withdrawals"], "holds no tables of this service; nothing was done." },
        { "postgres without tables", ["credit", "--player", "MD00000001", "--amount", "5"], "holds no tables of this service; nothing was done." },
        { "postgres missing", ["withdrawals"], "cannot be opened (3D000: database \"" },
    };

    /// <summary>
    /// The service is never started here, so any data folder or table found afterwards was made by
    /// the command.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public async Task An_operator_command_without_a_database_says_so_and_makes_none(string database, string[] command, string says)
    {
        var server = database == "sqlite" ? null : await PostgresServer.SharedAsync();
        var postgres = server is null ? null : await server.CreateDatabaseAsync();
        try
        {
            // Keeps the server and login of the new database but names one that does not exist.
            // The new one still stands, so the table count and the drop below work for this row
            // too.
            var named = database == "postgres missing" ? new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = "not_made" }.ConnectionString : postgres;
            var run = await RunAsync([.. command, .. named is null ? Array.Empty<string>() : ["--Server:Database=postgres", $"--Server:ConnectionString={named}"]]);

            Assert.Equal(1, run.Exit);
            Assert.Contains(says, run.Errors);
            // A .NET stack trace line starts this way, so the operator must get a message and not
            // an unhandled exception.
            Assert.DoesNotContain("   at ", run.Errors);
            Assert.False(Directory.Exists(Data));
            // The SQLite rows end here; the finally block still runs but has nothing to drop.
            if (postgres is null) return;
            await using var connection = new Npgsql.NpgsqlConnection(postgres);
            Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema()"));
        }
        finally
        {
            // Runs even when an assertion fails, so the shared server keeps no leftover database.
            // The server is set whenever the connection string is.
            if (postgres is not null) await server!.DropDatabaseAsync(postgres);
        }
    }
}
