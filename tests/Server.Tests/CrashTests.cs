/*
 * Kills a real service process while it works and checks what a second start on the same storage
 * finds. Both tests build one settings array and use it for both starts, so the second process
 * opens the database the first one left. One test floods the service with parallel players before
 * the kill, the other stops it in the middle of a single live match. Afterwards the test opens the
 * database itself, once the second process has been disposed, and has Ledgers check it.
 */
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>The service killed (SIGKILL) in the middle of a stream of joins, reports and withdrawals, then started again.</summary>
public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test row, so each row gets a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-crash-").FullName;

    public void Dispose()
    {
        // Pooled connections can hold the database file open after they are disposed, which can
        // make deleting the folder fail, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_service_killed_mid_stream_leaves_a_ledger_that_sums_to_zero_with_nothing_half_written(DatabaseKind kind)
    {
        // Null stands for SQLite from here on: it decides the extra settings and which database is
        // opened at the end.
        var postgres = kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null;
        string[] settings =
        [
            $"--Server:DataFolder={_folder}", $"--Server:LogFolder={Path.Combine(_folder, "logs")}",
            $"--Server:SlotsFile={SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 100_000, 0))}",
            "--Server:SignInPerMinute=100000", "--Server:WithdrawPerMinute=100000",
            .. postgres is null ? Array.Empty<string>() : ["--Server:Database=postgres", $"--Server:ConnectionString={postgres}"],
        ];
        var completed = 0;
        using (var service = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            var tokens = new List<string>();
            for (var i = 0; i < 8; i++) tokens.Add(await client.SignInAsync($"crash-device-{i}"));
            // A deadline for the workers and the waiting loop alike: if the service is too slow or
            // stuck, the test ends at the count check instead of hanging.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var workers = tokens.Select((token, i) => Task.Run(async () =>
            {
                try
                {
                    for (var round = 0; !stop.IsCancellationRequested; round++)
                    {
                        var joined = await client.MemberAsync("joinmatch", token, new { gsId = "duo" });
                        // Counted once after the join and again at the end of the round, so a full
                        // round adds 2, and 200 is about 100 rounds shared by 8 workers.
                        Interlocked.Increment(ref completed);
                        var matchId = joined.Data!["matchId"]!.GetValue<string>();
                        // Wins alternate by round and by worker: worker 0 reports a win in round 0
                        // and a loss in round 1, worker 1 the other way round. Both kinds of
                        // report are therefore in flight at the kill.
                        var first = (round + i) % 2 == 0;
                        await client.MemberAsync("addperfor", token, new
                        {
                            win = first ? "1" : "0", lose = first ? "0" : "1", draw = "0", leave = "0", amount = first ? "18" : "0",
                            position = first ? "1" : "2", players = "2", gsId = "duo", matchId,
                        });
                        // Rounds 4, 9, 14 and so on also ask for a withdrawal, which mixes a third
                        // kind of write into the stream.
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
            // The workers are not told to stop first: requests must be under way when the process
            // dies. They end by themselves when their next request fails.
            service.Kill();
            await Task.WhenAll(workers);
        }
        // Without this, a kill after hardly any work would pass the ledger check and prove
        // nothing.
        Assert.True(completed >= 200, $"only {completed} operations before the kill");

        // The second start must succeed on the storage as the kill left it, and a device known
        // from before must be able to sign in and join.
        using (var again = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = again.Address });
            var token = await client.SignInAsync("crash-device-0");
            Assert.Equal("Match joined", (await client.MemberAsync("joinmatch", token, new { gsId = "duo" })).Message);
        }
        using var database = postgres is null ? Database.Sqlite(Path.Combine(_folder, "marrowdice.db")) : Database.Postgres(postgres);
        await Ledgers.AssertConsistentAsync(database);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_live_match_goes_on_after_the_service_is_killed_and_started_again_and_is_settled_once(DatabaseKind kind)
    {
        var postgres = kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null;
        string[] settings =
        [
            $"--Server:DataFolder={_folder}", $"--Server:LogFolder={Path.Combine(_folder, "logs")}", "--Server:MatchStartSeconds=0",
            $"--Server:SlotsFile={SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 100_000, 0))}",
            .. postgres is null ? Array.Empty<string>() : ["--Server:Database=postgres", $"--Server:ConnectionString={postgres}"],
        ];
        string matchId, token;
        int seen;
        using (var service = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            token = await client.SignInAsync("crash-live");
            matchId = (await client.MemberAsync("joinmatch", token, new { gsId = "duo", clientSeed = "0123456789abcdef" })).Data!["matchId"]!.GetValue<string>();
            // The count comes from the last state read, before the last input was sent, so it is a
            // lower bound on the events that must survive.
            seen = await PlayInputsAsync(client, token, matchId, 4);
            service.Kill();
        }

        using (var again = await ServiceProcess.StartAsync(settings))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = again.Address });
            var state = await client.SendAsync("/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}"}""");
            Assert.False(state.Data!["state"]!["over"]!.GetValue<bool>());
            // At least as many, not exactly as many: the last input before the kill added events
            // after the count was taken.
            Assert.True(state.Data!["events"]!.AsArray().Count >= seen);
            await PlayInputsAsync(client, token, matchId, 2);
            // The first leave ends the match and the second finds it over, so the checks that
            // follow can tell whether it was settled twice.
            Assert.Equal("ok", (await client.SendAsync("/api/v1/match/leave", token, $$"""{"matchId":"{{matchId}}"}""")).Body["code"]!.GetValue<string>());
            Assert.Equal("over", (await client.SendAsync("/api/v1/match/leave", token, $$"""{"matchId":"{{matchId}}"}""")).Body["code"]!.GetValue<string>());
            Assert.Equal(1, (await client.ProfileAsync(token))["totalgame"]!.GetValue<int>());
        }
        using var database = postgres is null ? Database.Sqlite(Path.Combine(_folder, "marrowdice.db")) : Database.Postgres(postgres);
        await Ledgers.AssertConsistentAsync(database);
        await using var connection = await database.OpenAsync();
        // One ticket in state 1, its match settled, and no prize transfer for the forfeit.
        // QuerySingleAsync also fails if the join yields more than one row.
        Assert.Equal((1L, 1L, 0L), await Dapper.SqlMapper.QuerySingleAsync<(long, long, long)>(connection,
            "SELECT t.state, m.settled, (SELECT COUNT(*) FROM transfers WHERE kind = 'prize' AND reference = t.id) FROM tickets t JOIN live_matches m ON m.id = t.id"));
    }

    // Plays on the service's real clock until it has taken that many of the player's inputs; the events seen so far.
    private static async Task<int> PlayInputsAsync(ServiceClient client, string token, string matchId, int inputs)
    {
        var body = $$"""{"matchId":"{{matchId}}"}""";
        var seen = 0;
        // Only an input answered "ok" counts. A refused one leaves the count as it is, and the
        // loop reads the state again and retries.
        for (var taken = 0; taken < inputs;)
        {
            var data = (await client.SendAsync("/api/v1/match/state", token, body)).Data!;
            seen = data["events"]!.AsArray().Count;
            var state = data["state"]!;
            if (state["yourTurn"]!.GetValue<bool>())
            {
                var movable = state["movable"]!.AsArray();
                // Movable pieces mean a roll is waiting to be used, so the first of them is moved;
                // with none, the player rolls.
                var reply = movable.Count > 0
                    ? await client.SendAsync("/api/v1/match/move", token, $$"""{"matchId":"{{matchId}}","piece":{{movable[0]}}}""")
                    : await client.SendAsync("/api/v1/match/roll", token, body);
                if (reply.Body["code"]!.GetValue<string>() == "ok") taken++;
                continue;
            }
            // Both times come from the service, so the test's own clock does not matter. A missing
            // nextAt gives a large negative number, which the clamp turns into 5 ms, and a wait of
            // 10,000 ms is cut to 3,000.
            var wait = (data["nextAt"]?.GetValue<long>() ?? 0) - data["serverTime"]!.GetValue<long>();
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Clamp(wait, 5, 3000)));
        }
        return seen;
    }
}
