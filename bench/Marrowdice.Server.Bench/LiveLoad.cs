using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Marrowdice.Server.Bench;

/// <summary>
/// Live matches under load: many matches at once, each played by its own client that rolls and moves whenever the
/// service lets it and otherwise waits for the answer's next moment, on a service clock that runs faster than real
/// time (so that the computer seats' pauses do not leave the service idle). Beside it, the bare rate of the same
/// database taking one insert per request, and the memory a live match costs.
/// </summary>
public static class LiveLoad
{
    public const int Matches = 2000;

    // Requests of each kind in the measured time, and the input answers that were refusals.
    private static long _joins, _polls, _refused;

    public static async Task RunAsync(string name, TestService service, RunningClock clock, string slot, TimeSpan warmUp, TimeSpan measure)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var address = service.BaseAddress;
        var tokens = new string[Matches];
        for (var i = 0; i < Matches; i++)
            tokens[i] = JsonNode.Parse(await PostAsync(http, address, "/api/v1/auth/getdeviceId", null, $$"""{"deviceId":"live-bench-{{i}}"}"""))!["data"]!.GetValue<string>();

        var inputs = Enumerable.Range(0, Matches).Select(_ => new List<long>(4096)).ToArray();
        var measureFrom = Stopwatch.GetTimestamp() + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        var end = measureFrom + (long)(measure.TotalSeconds * Stopwatch.Frequency);
        // The players arrive over the first two thirds of the warm-up, not all in the same millisecond.
        await Task.WhenAll(Enumerable.Range(0, Matches).Select(m => Task.Run(async () =>
        {
            await Task.Delay(warmUp * (2.0 / 3) * m / Matches);
            await PlayAsync(http, address, clock.Speed, tokens[m], slot, inputs[m], measureFrom, end);
        })));

        var all = inputs.SelectMany(l => l).Order().ToArray();
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
        var live = new LoadFigures($"{name}: roll + move, {Matches} matches", all.Length / measure.TotalSeconds, Percentile(0.5), Percentile(0.99), 0);
        Console.WriteLine($"{live.Name,-48} {live.PerSecond,8:F0}/s   p50 {live.P50Ms,6:F2} ms   p99 {live.P99Ms,6:F2} ms   (clock at {clock.Speed:F0}x)");
        Console.WriteLine($"{name}: beside them {_joins / measure.TotalSeconds:F0} joinmatch/s and {_polls / measure.TotalSeconds:F0} state/s; {_refused} inputs refused");
        (_joins, _polls, _refused) = (0, 0, 0);
        Console.WriteLine($"{name}: memory per live match {await KeptPerMatchAsync(service) / 1024:F1} KB (what the service keeps of its matches, over {Matches})");

        var bare = await BareInsertsAsync(service.Services.GetRequiredService<Database>(), warmUp, measure);
        Console.WriteLine(bare);
        Console.WriteLine($"{name}: inputs reach {live.PerSecond / bare.PerSecond:P0} of the bare insert rate");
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

    private static async Task PlayAsync(HttpClient http, Uri address, double speed, string token, string slot, List<long> latencies, long measureFrom, long end)
    {
        while (Stopwatch.GetTimestamp() < end)
        {
            if (Stopwatch.GetTimestamp() >= measureFrom) Interlocked.Increment(ref _joins);
            var joined = JsonNode.Parse(await PostAsync(http, address, "/api/v1/member/joinmatch", token, $$"""{"gsId":"{{slot}}","clientSeed":"0011223344556677"}"""))!;
            var matchId = joined["data"]!["matchId"]!.GetValue<string>();
            // Events already seen are not asked for again, as a client that follows its match does not.
            var seen = 0;
            var answer = JsonNode.Parse(await PostAsync(http, address, "/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}"}"""))!;
            while (Stopwatch.GetTimestamp() < end)
            {
                var data = answer["data"]!;
                if (data["events"]!.AsArray() is [.., var last]) seen = Math.Max(seen, last!["seq"]!.GetValue<int>());
                var state = data["state"]!;
                if (state["over"]!.GetValue<bool>()) break;
                if (!state["yourTurn"]!.GetValue<bool>())
                {
                    var wait = ((data["nextAt"]?.GetValue<long>() ?? data["serverTime"]!.GetValue<long>() + 200) - data["serverTime"]!.GetValue<long>()) / speed;
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Clamp(wait, 1, 1000)));
                    if (Stopwatch.GetTimestamp() >= measureFrom) Interlocked.Increment(ref _polls);
                    answer = JsonNode.Parse(await PostAsync(http, address, "/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}","since":{{seen}}}"""))!;
                    continue;
                }
                var movable = state["movable"]!.AsArray();
                var sent = Stopwatch.GetTimestamp();
                var reply = movable.Count > 0
                    ? await PostAsync(http, address, "/api/v1/match/move", token, $$"""{"matchId":"{{matchId}}","piece":{{movable[0]}}}""")
                    : await PostAsync(http, address, "/api/v1/match/roll", token, $$"""{"matchId":"{{matchId}}"}""");
                if (sent >= measureFrom) latencies.Add(Stopwatch.GetTimestamp() - sent);
                answer = JsonNode.Parse(reply)!;
                if (sent >= measureFrom && answer["code"]!.GetValue<string>() != "ok") Interlocked.Increment(ref _refused);
                if (answer["data"] is null) break;
            }
        }
    }

    // The same database doing one insert per request, from as many clients at once, behind the same Kestrel.
    private static async Task<LoadFigures> BareInsertsAsync(Database database, TimeSpan warmUp, TimeSpan measure)
    {
        await database.ExecuteAsync("CREATE TABLE IF NOT EXISTS bench_inserts (match_id TEXT NOT NULL, seq BIGINT NOT NULL, at_ms BIGINT NOT NULL)", new { });
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        long seq = 0;
        app.MapPost("/insert", async () =>
        {
            await database.ExecuteAsync("INSERT INTO bench_inserts (match_id, seq, at_ms) VALUES (@id, @seq, @at)",
                new { id = "bench", seq = Interlocked.Increment(ref seq), at = Environment.TickCount64 });
            return "{}";
        });
        await app.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var address = new Uri(app.Urls.First());
        var figures = await LoadRun.RunAsync($"bare insert, {Matches} clients", Matches, warmUp, measure, _ => () => PostAsync(http, address, "/insert", null, "{}"));
        await app.StopAsync();
        return figures;
    }

    private static async Task<string> PostAsync(HttpClient http, Uri address, string path, string? token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
