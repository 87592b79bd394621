using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marrowdice.Server.Bench;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

// The service's throughput on loopback, measured against a bare Kestrel endpoint in the same run: "getprofile"
// requests per second and their p50 and p99 latency, in rounds that take turns with the bare endpoint; then
// "joinmatch" + "addperfor" per second; then live matches' roll and move inputs per second beside the bare rate of one
// insert per request, and the memory of a live match; on SQLite and on PostgreSQL.
// Arguments narrow it down: "getprofile", "settle" or "live", "sqlite" or "postgres" (all of both when none is named).
// "flood" runs the floods instead: random bearer tokens against the service's memory, idle connections from one host.
// "tables" runs the tables load run instead: 2,000 players at a person's pace on one instance and on two.
const int Workers = 32, Rounds = 5;
if (args is ["flood"])
{
    await Flood.RunAsync(tokenRequests: 40_000, idleConnections: 10_050);
    return 0;
}
if (args is ["tables"]) return await Tables.RunAsync();
var warmUp = TimeSpan.FromSeconds(1);
var measure = TimeSpan.FromSeconds(3);
// The service's clock runs this much faster than real time, so that 2,000 matches offer more inputs than it takes.
var clockSpeed = double.Parse(Environment.GetEnvironmentVariable("MARROWDICE_BENCH_CLOCK") ?? "25");
string[] allParts = ["getprofile", "settle", "live"], allDatabases = ["sqlite", "postgres"];
if (args.Except([.. allParts, .. allDatabases]).FirstOrDefault() is { } unknown)
{
    Console.Error.WriteLine($"unknown argument \"{unknown}\": name parts ({string.Join(", ", allParts)}) or databases ({string.Join(", ", allDatabases)})");
    return 2;
}
string[] Named(string[] all) => all.Intersect(args).ToArray() is { Length: > 0 } named ? named : all;
var (parts, databases) = (Named(allParts), Named(allDatabases));
var slots = Path.Combine(Directory.CreateTempSubdirectory("marrowdice-bench-").FullName, "slots.json");
File.WriteAllText(slots, """{"slots":[{"id":"duel-10","entryFee":10,"minutes":5,"seats":2,"prizes":[18,0,0,0],"playsPerDay":100000000,"coolDownMinutes":0}]}""");
var settings = new Dictionary<string, string?>
{
    ["Server:SignInPerMinute"] = "1000000", ["Server:StartingBalance"] = "100000000", ["Server:SlotsFile"] = slots,
    // The load comes from one address but stands for as many players as it has connections.
    ["Server:ConnectionsPerAddress"] = "10000",
};

// As many connections as workers, so no worker queues for one and the latency holds no such wait.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Workers, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });

Console.WriteLine($"{Environment.ProcessorCount} cores; {Workers} clients in a closed loop; each turn {warmUp.TotalSeconds:F0} s warm-up, {measure.TotalSeconds:F0} s measured");

var bare = await BareEndpoint.StartAsync();
var postgres = databases.Contains("postgres") ? await PostgresServer.SharedAsync() : null;
foreach (var database in databases)
{
    var (name, connectionString) = database == "sqlite" ? ("SQLite", null) : ("PostgreSQL", await postgres!.CreateDatabaseAsync());
    var clock = new RunningClock(DateTimeOffset.UtcNow, clockSpeed);
    await using var service = await TestService.StartAsync(new TestServiceOptions
    {
        Port = 0, Settings = settings, PostgresConnectionString = connectionString, Services = s => s.AddSingleton<TimeProvider>(clock),
    });
    var address = service.BaseAddress.ToString();
    var tokens = await SignInAsync(address, Workers);
    if (parts.Contains("getprofile"))
    {
        // The same requests to both, the token included, so each side reads the same headers and body; every answer is checked.
        await Turns.CompareAsync(Rounds,
            "bare Kestrel, constant answer", turn => ProfilesAsync(turn, bare.Urls.First(), tokens),
            $"getprofile ({name})", turn => ProfilesAsync(turn, address, tokens));
    }
    if (parts.Contains("settle")) Console.WriteLine(await SettleAsync($"joinmatch + addperfor ({name})", address, tokens));
    if (parts.Contains("live")) await LiveLoad.RunAsync($"live matches ({name})", service, clock, "duel-10", TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(10));
}
await bare.StopAsync();
if (postgres is not null) await postgres.DisposeAsync();
Directory.Delete(Path.GetDirectoryName(slots)!, recursive: true);
return 0;

// The outer lambda runs once for each worker, the inner one once for each operation. The bare
// endpoint's constant begins with the same text, so one check serves both sides; any other answer
// throws and ends the run.
Task<LoadFigures> ProfilesAsync(string name, string baseAddress, string[] tokens) =>
    LoadRun.RunAsync(name, Workers, warmUp, measure, w => async () =>
    {
        var answer = await PostAsync(baseAddress, "getprofile", tokens[w], "{}");
        if (!answer.StartsWith("""{"message":"user data get successfully","data":[{""", StringComparison.Ordinal)) throw new InvalidOperationException(answer);
    });

async Task<LoadFigures> SettleAsync(string name, string baseAddress, string[] tokens) =>
    await LoadRun.RunAsync(name, Workers, warmUp, measure, w => async () =>
    {
        var joined = JsonNode.Parse(await PostAsync(baseAddress, "joinmatch", tokens[w], """{"gsId":"duel-10"}"""))!;
        var matchId = joined["data"]!["matchId"]!.GetValue<string>();
        var answer = await PostAsync(baseAddress, "addperfor", tokens[w],
            $$"""{"win":"1","lose":"0","draw":"0","leave":"0","amount":"18","position":"1","players":"2","gsId":"duel-10","matchId":"{{matchId}}"}""");
        if (!answer.Contains("The match is still being played")) throw new InvalidOperationException(answer);
    });

// Signs in one client after another, outside the measured time, as devices bench-0 to bench-31, so
// each worker has a token from its own device id.
async Task<string[]> SignInAsync(string baseAddress, int count)
{
    var tokens = new string[count];
    for (var i = 0; i < count; i++)
    {
        using var answer = await http.PostAsync(new Uri(new Uri(baseAddress), "/api/v1/auth/getdeviceId"),
            new StringContent($$"""{"deviceId":"bench-{{i}}"}""", Encoding.UTF8, "application/json"));
        tokens[i] = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["data"]!.GetValue<string>();
    }
    return tokens;
}

async Task<string> PostAsync(string baseAddress, string path, string token, string body)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(baseAddress), "/api/v1/member/" + path))
    {
        Content = new StringContent(body, Encoding.UTF8, "application/json"),
    };
    request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var response = await http.SendAsync(request);
    // An error status throws, so a refused request stops the run instead of counting as a quick
    // answer.
    response.EnsureSuccessStatusCode();
    return await response.Content.ReadAsStringAsync();
}
