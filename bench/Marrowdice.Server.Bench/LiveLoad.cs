using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Dapper;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Marrowdice.Server.Bench;

/// <summary>
/// Live matches under load: many matches at once, each played by its own client that follows its match on the push
/// channel as the game does and rolls and moves whenever the service lets it, on a service clock that runs faster than
/// real time (so that the computer seats' pauses do not leave the service idle). Beside it, the bare rate of the same
/// database taking one insert per request, and the memory a live match costs.
/// </summary>
public static class LiveLoad
{
    public const int Matches = 2000;

    // Requests of each kind in the measured time, the pushes received, and the input answers that were refusals.
    private static long _joins, _polls, _pushes, _refused;

    public static async Task RunAsync(string name, TestService service, RunningClock clock, string slot, TimeSpan warmUp, TimeSpan measure)
    {
        // A connection for each player, as each has their own: a request never waits behind another player's.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Matches, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var address = service.BaseAddress;
        var tokens = new string[Matches];
        for (var i = 0; i < Matches; i++)
            tokens[i] = JsonNode.Parse(await PostAsync(http, address, "/api/v1/auth/getdeviceId", null, $$"""{"deviceId":"live-bench-{{i}}"}"""))!["data"]!.GetValue<string>();

        // The bare rates first, while the service has nothing else to do.
        var bare = await BareInsertsAsync(service.Services.GetRequiredService<Database>(), warmUp, measure);
        Console.WriteLine(bare.Own);
        Console.WriteLine(bare.Shared);

        var inputs = Enumerable.Range(0, Matches).Select(_ => new List<long>(4096)).ToArray();
        var measureFrom = Stopwatch.GetTimestamp() + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        var end = measureFrom + (long)(measure.TotalSeconds * Stopwatch.Frequency);
        var cpu = LoadRun.CpuTimeAsync(measureFrom, end);
        // The players arrive over the first two thirds of the warm-up, not all in the same millisecond.
        await Task.WhenAll(Enumerable.Range(0, Matches).Select(m => Task.Run(async () =>
        {
            await Task.Delay(warmUp * (2.0 / 3) * m / Matches);
            await PlayAsync(http, address, clock.Speed, tokens[m], slot, inputs[m], measureFrom, end);
        })));

        var all = Percentile.Milliseconds(inputs.SelectMany(l => l));
        var requests = all.Length + _joins + _polls + _pushes;
        var live = new LoadFigures($"{name}: roll + move, {Matches} matches", all.Length / measure.TotalSeconds, Percentile.Of(all, 0.5), Percentile.Of(all, 0.99),
            requests == 0 ? 0 : (await cpu).TotalMicroseconds / requests);
        Console.WriteLine($"{live.Name,-48} {live.PerSecond,8:F0}/s   p50 {live.P50Ms,6:F2} ms   p99 {live.P99Ms,6:F2} ms   (clock at {clock.Speed:F0}x)");
        Console.WriteLine($"{name}: beside them {_joins / measure.TotalSeconds:F0} joinmatch/s, {_polls / measure.TotalSeconds:F0} state/s and " +
            $"{_pushes / measure.TotalSeconds:F0} pushes/s; {_refused} inputs refused; cpu {live.CpuMicroseconds:F0} µs a request or push of any kind (service and clients)");
        (_joins, _polls, _pushes, _refused) = (0, 0, 0, 0);
        Console.WriteLine($"{name}: memory per live match {await KeptPerMatchAsync(service) / 1024:F1} KB (what the service keeps of its matches, over {Matches})");

        Console.WriteLine($"{name}: inputs reach {live.PerSecond / bare.Own.PerSecond:P0} of the bare rate with its own commit, " +
            $"{live.PerSecond / bare.Shared.PerSecond:P0} of the one on the single-write path");
    }

    // The clients have stopped, their matches still running: the managed heap with what the service keeps of them,
    // less the heap once its cache has let them go.
    private static async Task<double> KeptPerMatchAsync(TestService service)
    {
        await Task.Delay(500);
        var kept = HeapAfterCollecting();
        ((MemoryCache)service.Services.GetRequiredService<IMemoryCache>()).Compact(1.0);
        return (kept - HeapAfterCollecting()) / (double)Matches;
    }

    private static long HeapAfterCollecting()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // Each player follows its match on the push channel, as the game does: it acts when an answer or a push says it
    // may, and looks at "state" only when no push has brought the match's next moment a little after it (the game's
    // grace, on the sped-up clock). Answers are read as pooled documents and let go once newer news came: the clients
    // share the service's process and its collections, and should cost it little.
    private static async Task PlayAsync(HttpClient http, Uri address, double speed, string token, string slot, List<long> latencies, long measureFrom, long end)
    {
        while (Stopwatch.GetTimestamp() < end)
        {
            if (Stopwatch.GetTimestamp() >= measureFrom) Interlocked.Increment(ref _joins);
            string matchId;
            using (var joined = await PostJsonAsync(http, address, "/api/v1/member/joinmatch", token, $$"""{"gsId":"{{slot}}","clientSeed":"0011223344556677"}"""))
                matchId = joined.RootElement.GetProperty("data").GetProperty("matchId").GetString()
                    ?? throw new InvalidOperationException("The join seated no match: the bench's slot must start its tables at once.");
            var pushed = Channel.CreateUnbounded<JsonElement>();
            await using var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(address, LiveMatchApi.Base + "/hub"), o =>
                {
                    o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                    o.SkipNegotiation = true;
                    o.Transports = HttpTransportType.WebSockets;
                })
                .Build();
            hub.On<JsonElement>("Match", data =>
            {
                if (Stopwatch.GetTimestamp() >= measureFrom) Interlocked.Increment(ref _pushes);
                pushed.Writer.TryWrite(data);
            });
            await hub.StartAsync();
            var news = new News((await hub.InvokeAsync<JsonElement>("Follow", matchId)).GetProperty("data"));
            try
            {
                while (Stopwatch.GetTimestamp() < end && !news.State.GetProperty("over").GetBoolean())
                {
                    if (news.State.GetProperty("yourTurn").GetBoolean())
                    {
                        var movable = news.State.GetProperty("movable");
                        var sent = Stopwatch.GetTimestamp();
                        var answer = movable.GetArrayLength() > 0
                            ? await PostJsonAsync(http, address, "/api/v1/match/move", token, $$"""{"matchId":"{{matchId}}","piece":{{movable[0].GetInt32()}}}""")
                            : await PostJsonAsync(http, address, "/api/v1/match/roll", token, $$"""{"matchId":"{{matchId}}"}""");
                        if (sent >= measureFrom)
                        {
                            latencies.Add(Stopwatch.GetTimestamp() - sent);
                            if (answer.RootElement.GetProperty("code").GetString() != "ok") Interlocked.Increment(ref _refused);
                        }
                        news.Take(answer);
                        continue;
                    }
                    var look = (news.Data.GetProperty("nextAt") is { ValueKind: JsonValueKind.Number } at ? at.GetInt64() : news.ServerTime + 200) - news.ServerTime;
                    if (await PushedWithinAsync(pushed, news, (look + PushLookGraceMs) / speed)) continue;
                    if (Stopwatch.GetTimestamp() >= measureFrom) Interlocked.Increment(ref _polls);
                    news.Take(await PostJsonAsync(http, address, "/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}","since":{{news.Seen}}}"""));
                }
            }
            finally
            {
                news.Dispose();
            }
        }
    }

    // Waits for news; false when none newer came in that time (in real milliseconds).
    private static async Task<bool> PushedWithinAsync(Channel<JsonElement> pushed, News news, double ms)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Max(1, ms)));
        try
        {
            while (!news.Take(await pushed.Reader.ReadAsync(patience.Token))) { }
            while (pushed.Reader.TryRead(out var more)) news.Take(more);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    // How long after the match's next moment a game whose push channel is open looks at the state itself (match milliseconds).
    private const long PushLookGraceMs = 1500;

    // The newest of what a player was told: an answer's data or a push, by the service's time it was worked out at.
    private sealed class News(JsonElement data) : IDisposable
    {
        private JsonDocument? _held;

        public JsonElement Data { get; private set; } = data;

        public JsonElement State => Data.GetProperty("state");

        public long ServerTime => Data.GetProperty("serverTime").GetInt64();

        // The last event told, for a look at the state to ask only for those after it.
        public int Seen { get; private set; } = LastSeq(data, 0);

        /// <summary>Takes a push when it is not older than what was told; false when it is.</summary>
        public bool Take(JsonElement next)
        {
            if (next.GetProperty("serverTime").GetInt64() < ServerTime) return false;
            _held?.Dispose();
            (_held, Data, Seen) = (null, next, LastSeq(next, Seen));
            return true;
        }

        /// <summary>Takes an answer's data when it has some and is not older than what was told.</summary>
        public void Take(JsonDocument answer)
        {
            if (answer.RootElement.GetProperty("data") is not { ValueKind: JsonValueKind.Object } next || next.GetProperty("serverTime").GetInt64() < ServerTime)
            {
                answer.Dispose();
                return;
            }
            _held?.Dispose();
            (_held, Data, Seen) = (answer, next, LastSeq(next, Seen));
        }

        public void Dispose() => _held?.Dispose();

        private static int LastSeq(JsonElement data, int seen) =>
            data.GetProperty("events") is { } events && events.GetArrayLength() > 0 ? Math.Max(seen, events[events.GetArrayLength() - 1].GetProperty("seq").GetInt32()) : seen;
    }

    // The same database doing one insert per request, from as many clients at once, behind the same Kestrel: each
    // insert committed on its own, or on the service's path for single writes (prepared; on SQLite sharing a commit with
    // those that arrive meanwhile, on PostgreSQL its own).
    private static readonly HotStatement BareInsert = new("INSERT INTO bench_inserts (match_id, seq, at_ms) VALUES (@id, @seq, @at)", "id", "seq", "at");

    private static async Task<(LoadFigures Own, LoadFigures Shared)> BareInsertsAsync(Database database, TimeSpan warmUp, TimeSpan measure)
    {
        await database.ExecuteAsync("CREATE TABLE IF NOT EXISTS bench_inserts (match_id TEXT NOT NULL, seq BIGINT NOT NULL, at_ms BIGINT NOT NULL)", new { });
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        long seq = 0;
        app.MapPost("/own", async () =>
        {
            await database.ExecuteAsync(BareInsert.Sql, new { id = "bench", seq = Interlocked.Increment(ref seq), at = Environment.TickCount64 });
            return "{}";
        });
        app.MapPost("/shared", async () =>
        {
            await database.ExecuteAsync(BareInsert, ["bench", Interlocked.Increment(ref seq), Environment.TickCount64]);
            return "{}";
        });
        await app.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var address = new Uri(app.Urls.First());
        Task<LoadFigures> Run(string name, string path) =>
            LoadRun.RunAsync($"{name}, {Matches} clients", Matches, warmUp, measure, _ => () => PostAsync(http, address, path, null, "{}"));
        var own = await Run("bare insert, its own commit", "/own");
        var shared = await Run("bare insert, single-write path", "/shared");
        await app.StopAsync();
        return (own, shared);
    }

    private static async Task<JsonDocument> PostJsonAsync(HttpClient http, Uri address, string path, string token, string body)
    {
        using var response = await SendAsync(http, address, path, token, body);
        return await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync());
    }

    private static async Task<string> PostAsync(HttpClient http, Uri address, string path, string? token, string body)
    {
        using var response = await SendAsync(http, address, path, token, body);
        return await response.Content.ReadAsStringAsync();
    }

    private static async Task<HttpResponseMessage> SendAsync(HttpClient http, Uri address, string path, string? token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }
}
