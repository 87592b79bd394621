/*
 * Kills a running service process under load and checks that the data it leaves is consistent and
 * usable. Eight players join, report and withdraw in loops until 200 steps are done; then the
 * process is killed with requests still under way. A second process starts with the same settings
 * and must accept a sign-in and a join, and at the end the test opens the database itself to check
 * the ledger.
 */
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>The service killed (SIGKILL) in the middle of a stream of joins, reports and withdrawals, then started again.</summary>
public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// Owned by the test and not by the service, since the data has to outlive the killed process.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-crash-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the SQLite file open, which may stop the folder from being
        // deleted, so they are closed first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_service_killed_mid_stream_leaves_a_ledger_that_sums_to_zero_with_nothing_half_written(DatabaseKind kind)
    {
        // Null means SQLite; this value later decides both the settings and how the database is
        // opened for the check.
        var postgres = kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null;
        // Both processes are started with this same array, which is what makes the second one find
        // the first one's data. The slot allows 100,000 plays without a cool-down, so it does not
        // interrupt the stream.
        string[] settings =
        [
            $"--Server:DataFolder={_folder}", $"--Server:LogFolder={Path.Combine(_folder, "logs")}",
            $"--Server:SlotsFile={SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 100_000, 0))}",
            "--Server:SignInPerMinute=100000", "--Server:WithdrawPerMinute=100000",
            .. postgres is null ? Array.Empty<string>() : ["--Server:Database=postgres", $"--Server:ConnectionString={postgres}"],
        ];
        // Counts two steps per round, one after the join and one after the report with its
        // occasional withdrawal. Workers share it, hence the interlocked updates.
        var completed = 0;
        using (var service = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            var tokens = new List<string>();
            for (var i = 0; i < 8; i++) tokens.Add(await client.SignInAsync($"crash-device-{i}"));
            // Caps the run at 20 seconds; if 200 steps are not reached by then, the assertion
            // after the kill fails.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var workers = tokens.Select((token, i) => Task.Run(async () =>
            {
                try
                {
                    for (var round = 0; !stop.IsCancellationRequested; round++)
                    {
                        var joined = await client.MemberAsync("joinmatch", token, new { gsId = "duo" });
                        Interlocked.Increment(ref completed);
                        var matchId = joined.Data!["matchId"]!.GetValue<string>();
                        // Wins and losses alternate by round and by worker: in round 0 player 0
                        // wins and player 1 loses, and in round 1 they swap. Paying and non-paying
                        // reports are thus mixed when the kill comes.
                        var first = (round + i) % 2 == 0;
                        await client.MemberAsync("addperfor", token, new
                        {
                            win = first ? "1" : "0", lose = first ? "0" : "1", draw = "0", leave = "0", amount = first ? "18" : "0",
                            position = first ? "1" : "2", players = "2", gsId = "duo", matchId,
                        });
                        // Falls in rounds 4, 9, 14 and so on. The reply is not checked, so a
                        // refusal does not end the loop.
                        if (round % 5 == 4) await client.MemberAsync("withdraw", token, new { amount = "100", paymentMethod = "crash@bank" });
                        Interlocked.Increment(ref completed);
                    }
                }
                catch (HttpRequestException)
                {
                    // The service is gone.
                }
            })).ToList();
            while (Volatile.Read(ref completed) < 200 && !stop.IsCancellationRequested) await Task.Delay(5);
            // The kill comes before the workers are awaited, while they are still sending. Their
            // failed requests then end the loops.
            service.Kill();
            await Task.WhenAll(workers);
        }
        Assert.True(completed >= 200, $"only {completed} operations before the kill");

        using (var again = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = again.Address });
            var token = await client.SignInAsync("crash-device-0");
            Assert.Equal("Match joined", (await client.MemberAsync("joinmatch", token, new { gsId = "duo" })).Message);
        }
        // The file name must match the one the service creates in its data folder. Both processes
        // have ended by now, so the check sees only what was stored.
        using var database = postgres is null ? Database.Sqlite(Path.Combine(_folder, "marrowdice.db")) : Database.Postgres(postgres);
        await Ledgers.AssertConsistentAsync(database);
    }
}
