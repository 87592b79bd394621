using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Rules;
using Marrowdice.Server.Home;
using Marrowdice.Server.Testing;
using Npgsql;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// Two instances of the service, each a process of its own, on one PostgreSQL database and one Redis server, behind
/// nginx. Fifty one-minute matches, each followed through the load balancer by the game's own client (its requests
/// and its push channel), its player rolling and moving as soon as the match lets it. One instance is killed (SIGKILL)
/// in the middle: every game reconnects to the other and catches up, every match goes on, and each is settled once.
/// </summary>
public sealed class InstanceKillTests
{
    private const int Matches = 50;
    private const double KillAt = 20;
    private const long StartPaise = 100_000, FeePaise = 1_000;

    [Fact]
    public async Task Fifty_matches_outlive_one_of_two_instances_killed_in_the_middle_and_each_is_settled_once()
    {
        var postgres = await PostgresServer.SharedAsync();
        var database = await postgres.CreateDatabaseAsync();
        var folder = Directory.CreateTempSubdirectory("marrowdice-kill-").FullName;
        var redis = (await RedisServer.SharedAsync()).Configuration($"kill-{Guid.NewGuid():N}");
        var slots = SlotsFile.Write(new Slot("minute", FeePaise / 100m, 1, 2, [18, 0, 0, 0], 1000, 0));
        string[] Settings(int i) =>
        [
            $"--Server:DataFolder={Path.Combine(folder, $"data-{i}")}", $"--Server:LogFolder={Path.Combine(folder, $"logs-{i}")}",
            $"--Server:SlotsFile={slots}", "--Server:Database=postgres", $"--Server:ConnectionString={database}", $"--Server:Redis={redis}",
            // Behind the load balancer every connection comes from it.
            "--Server:KnownProxies:0=127.0.0.1", "--Server:SignInPerMinute=100000", "--Server:SignInPerNetworkPerMinute=100000",
            "--Server:NewAccountsPerNetworkPerDay=100000", "--Server:MatchStartSeconds=1", "--Server:SweepSeconds=1",
        ];
        var starting = new List<Task<ServiceProcess>>();
        LoadBalancer? balancer = null;
        Player[] players = [];
        try
        {
            starting.AddRange(Enumerable.Range(0, 2).Select(i => ServiceProcess.StartAsync(Settings(i))));
            var instances = await Task.WhenAll(starting);
            balancer = await LoadBalancer.StartAsync(instances.Select(i => i.Address));
            using var http = new HttpClient { BaseAddress = balancer.Address };
            using var game = new GameHost(settings: new Dictionary<string, string?>
            {
                [GameSettings.BackendBaseAddress] = balancer.Address.ToString(), [GameSettings.BackendMatchPush] = "true",
            });
            var joined = await Task.WhenAll(Enumerable.Range(0, Matches).Select(i => Player.JoinAsync(http, game, i)));

            // The world is current on the thread that runs it (the game's client reads its settings): from here on the
            // test stays on this one until every match has ended.
            game.Host.Frame();
            players = joined.Select(j => new Player(j.Match, j.Token)).ToArray();
            var clock = Stopwatch.StartNew();
            foreach (var player in players) player.Match.Begin(0);
            var killed = false;
            while (clock.Elapsed < TimeSpan.FromSeconds(150) && !players.All(p => p.Done))
            {
                var now = clock.Elapsed.TotalSeconds;
                foreach (var player in players) player.Step(now);
                if (!killed && players.All(p => p.Match.Now >= KillAt))
                {
                    instances[1].Kill();
                    killed = true;
                }
                Thread.Sleep(5);
            }

            Assert.True(killed, "the instance should have been killed in the middle");
            Assert.All(players, p => Assert.True(p.Done, $"match {p.Match.MatchId} should have come to its end in the game"));
            // The kill cut some games' push channels off; each of them found the other instance again.
            var cut = game.Log.Messages.Count(m => m.StartsWith("The match's push channel was cut off", StringComparison.Ordinal));
            Assert.True(cut > 0, "the kill should have cut some push channels off");
            Assert.Equal(cut, game.Log.Messages.Count(m => m == "The match's push channel is connected again; the match catches up."));
            Assert.All(players, p => Assert.True(p.Match.PushConnected && !p.Match.Reconnecting, $"match {p.Match.MatchId} should have reconnected"));
            // Every match went on: the surviving instance took the player's rolls after the kill.
            Assert.All(players, p => Assert.Contains(p.Match.Events, e => e.Kind == EventKind.Rolled && e.Seat == 0 && e.Time > KillAt + 1));
            // And each game caught up with all of it: what it holds is the service's match to its end, event for event (a
            // move the clock's end cut short may still tell its last events after the game's last look).
            foreach (var player in players)
            {
                var held = player.Match.Events.Select(Player.Shown).ToList();
                Assert.Contains(player.Match.Events, e => e.Kind == EventKind.Ended);
                Assert.Equal((await player.ServiceEventsAsync(http)).Take(held.Count), held);
            }

            await AssertSettledOnceAsync(database, players);
        }
        finally
        {
            // The push channels would go on trying to reconnect.
            foreach (var player in players) player.Match.Dispose();
            balancer?.Dispose();
            // Each instance that started, also when the other did not.
            foreach (var started in starting.Where(s => s.IsCompletedSuccessfully)) (await started).Dispose();
            await postgres.DropDatabaseAsync(database);
            Directory.Delete(folder, recursive: true);
        }
    }

    // Each ticket settled with the game's place and prize, each prize paid once, each wallet the start less the fee plus
    // the prize, and the ledger whole: every transfer two entries that cancel out.
    private static async Task AssertSettledOnceAsync(string database, Player[] players)
    {
        await using var connection = new NpgsqlConnection(database);
        var ids = players.Select(p => p.Match.MatchId).ToArray();
        List<Settled> rows = [];
        // The last matches are settled by the sweep or by a look a moment after their results.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            rows = (await connection.QueryAsync<Settled>(
                """
                SELECT t.id AS Id, t.state AS State, t.position AS Position, t.prize AS Prize, m.settled AS Flag,
                       (SELECT COUNT(*) FROM transfers x WHERE x.kind = 'prize' AND x.reference = t.id) AS Paid,
                       (SELECT COALESCE(SUM(a.balance), 0) FROM accounts a WHERE a.id IN ('wallet:' || t.player_id, 'promotional:' || t.player_id)) AS Balance
                FROM tickets t JOIN live_matches m ON m.id = t.id WHERE t.id = ANY(@ids)
                """, new { ids })).ToList();
            if (rows.Count == Matches && rows.All(r => r.Flag == 1)) break;
            await Task.Delay(100);
        }
        Assert.Equal(Matches, rows.Count);
        foreach (var player in players)
        {
            var row = rows.Single(r => r.Id == player.Match.MatchId);
            var state = player.Match.State!;
            var prize = (long)(state.Prizes[state.PlaceOf(0)] * 100);
            Assert.Equal((1L, 1L, state.PlaceOf(0) + 1L, prize), (row.State, row.Flag, row.Position, row.Prize));
            Assert.Equal(prize > 0 ? 1 : 0, row.Paid);
            Assert.Equal(StartPaise - FeePaise + prize, row.Balance);
        }
        Assert.Contains(rows, r => r.Prize > 0);
        var transfers = (await connection.QueryAsync<(long Entries, long Sum)>(
            "SELECT COUNT(e.id), COALESCE(SUM(e.amount), 0) FROM transfers t LEFT JOIN entries e ON e.transfer_id = t.id GROUP BY t.id")).ToList();
        Assert.All(transfers, t => Assert.Equal((2L, 0L), t));
    }

    private sealed class Settled
    {
        public string Id { get; set; } = "";
        public long State { get; set; }
        public long Position { get; set; }
        public long Prize { get; set; }
        public long Flag { get; set; }
        public long Paid { get; set; }
        public long Balance { get; set; }
    }

    // One player's game: the game's client of its match, and a player who rolls once its roll is open and then moves a
    // piece that looks free to go (another one if the service refuses), trying again a little later when nothing came.
    private sealed class Player(JoinedMatch joined, string token)
    {
        private readonly ServiceMatch match = new(new MatchSetup(MatchKind.Cash, 2, 1, [18m, 0, 0, 0]), joined, new SeatView(joined.Seat), token);
        // A taken roll shows as rolled only once the dice stop, 0.9 s on: the player asks again only after that.
        private const double Retry = 1.2;
        private int _actedOn = -1;
        private double _actedAt;
        private int _tries;

        public ServiceMatch Match => match;

        /// <summary>The game holds the match's end and its seed.</summary>
        public bool Done => match.State is { Over: true } && match.Proof is not null;

        public static async Task<(JoinedMatch Match, string Token)> JoinAsync(HttpClient http, GameHost game, int i)
        {
            var token = (await PostAsync(http, "api/v1/auth/getdeviceId", null, new JsonObject { ["deviceId"] = $"kill-test-{Guid.NewGuid():N}-{i}" }))["data"]!.GetValue<string>();
            var clientSeed = ClientSeed.Draw(game.Random);
            var joined = await PostAsync(http, "api/v1/member/joinmatch", token, new JsonObject { ["gsId"] = "minute", ["clientSeed"] = clientSeed });
            Assert.Equal("Match joined", joined["message"]!.GetValue<string>());
            var match = JoinedMatch.Of(joined["data"]!["matchId"]!.GetValue<string>(), joined["data"], clientSeed);
            Assert.True(match.Live);
            return (match, token);
        }

        public void Step(double now)
        {
            match.Update(now);
            if (match.Busy || match.State is not { Over: false } state) return;
            var events = match.Events;
            // The service tells a move's events ahead, up to the move's end: a person waits for them to play out.
            if (Wanted(events) is not ({ } wanted, var at) || at > match.Now || _actedOn == events.Count && now - _actedAt < Retry) return;
            _tries = _actedOn == events.Count ? _tries + 1 : 0;
            (_actedOn, _actedAt) = (events.Count, now);
            if (wanted == EventKind.Rolled) match.Roll();
            else match.Move(Piece(state, _tries));
        }

        /// <summary>The match as the service tells it to anyone who asks, through the load balancer.</summary>
        public async Task<List<(string, int, int, int)>> ServiceEventsAsync(HttpClient http)
        {
            var answer = await PostAsync(http, "api/v1/match/state", token, new JsonObject { ["matchId"] = match.MatchId, ["since"] = 0 });
            return answer["data"]!["events"]!.AsArray().Select(e => (
                e!["kind"]!.GetValue<string>().ToLowerInvariant(), e["seat"]!.GetValue<int>(), e["value"]!.GetValue<int>(),
                (int)(e["at"]!.GetValue<long>() - match.StartsAtMs))).ToList();
        }

        public static (string, int, int, int) Shown(MatchEvent e) =>
            (e.Kind.ToString().ToLowerInvariant(), e.Seat, e.Value, (int)Math.Round(e.Time * 1000));

        // What the player's seat may do, going back from the last event, and from when: roll once its turn opened, move
        // after its roll.
        private static (EventKind, double)? Wanted(IReadOnlyList<MatchEvent> events)
        {
            for (var i = events.Count - 1; i >= 0; i--)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.Started or EventKind.ExtraRoll:
                        return e.Seat == 0 ? (EventKind.Rolled, e.Time) : null;
                    case EventKind.TurnPassed:
                        return e.Value == 0 ? (EventKind.Rolled, e.Time) : null;
                    case EventKind.Rolled:
                        return e.Seat == 0 ? (EventKind.Moved, e.Time) : null;
                    case EventKind.Moved or EventKind.Missed or EventKind.Forfeited or EventKind.Ended:
                        return null;
                }
            }
            return null;
        }

        // A piece at home needs a six; one on the way may not pass the finish. After a refusal the next such one is tried.
        private static int Piece(AuthorityState state, int tries)
        {
            var free = Enumerable.Range(0, 4).Where(k =>
            {
                var progress = state.Progress[MatchState.PieceOf(0, k)];
                return progress == 0 ? state.LastRoll == 6 : progress + state.LastRoll <= 57;
            }).ToList();
            return free.Count == 0 ? tries % 4 : free[tries % free.Count];
        }

        private static async Task<JsonObject> PostAsync(HttpClient http, string path, string? token, JsonObject body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        }
    }
}
