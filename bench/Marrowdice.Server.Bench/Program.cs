using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marrowdice.Server.Bench;
using Marrowdice.Server.Testing;

// The service's throughput on loopback, measured against a bare Kestrel endpoint in the same run:
// "getprofile" requests per second and their p99 latency, then "joinmatch" + "addperfor" settlements per second
// on SQLite and on PostgreSQL.
// The bare and the service runs take turns, three times, so that a machine busy with other work weighs on both alike.
const int Workers = 32, Rounds = 3;
var warmUp = TimeSpan.FromSeconds(1);
var measure = TimeSpan.FromSeconds(4);
var slots = Path.Combine(Directory.CreateTempSubdirectory("marrowdice-bench-").FullName, "slots.json");
File.WriteAllText(slots, """{"slots":[{"id":"duel-10","entryFee":10,"minutes":5,"seats":2,"prizes":[18,0,0,0],"playsPerDay":100000000,"coolDownMinutes":0}]}""");
var settings = new Dictionary<string, string?>
{
    ["Server:SignInPerMinute"] = "1000000", ["Server:StartingBalance"] = "100000000", ["Server:SlotsFile"] = slots,
};

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Workers, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });

Console.WriteLine($"{Environment.ProcessorCount} cores; {Workers} clients in a closed loop; {warmUp.TotalSeconds:F0} s warm-up, {measure.TotalSeconds:F0} s measured");

var bare = await BareEndpoint.StartAsync();
await using (var service = await TestService.StartAsync(new TestServiceOptions { Port = 0, Settings = settings }))
{
    var tokens = await SignInAsync(service.BaseAddress.ToString(), Workers);
    var ratios = new List<double>();
    for (var round = 1; round <= Rounds; round++)
    {
        var floor = await LoadRun.RunAsync($"round {round}: bare Kestrel, constant answer", Workers, warmUp, measure,
            _ => () => PostAsync(bare.Urls.First(), "getprofile", null, "{}"));
        var profile = await LoadRun.RunAsync($"round {round}: getprofile (SQLite)", Workers, warmUp, measure,
            w => () => PostAsync(service.BaseAddress.ToString(), "getprofile", tokens[w], "{}"));
        Console.WriteLine(floor);
        Console.WriteLine(profile);
        ratios.Add(profile.PerSecond / floor.PerSecond);
    }
    Console.WriteLine($"getprofile reaches {ratios.Order().ElementAt(Rounds / 2):P0} of the bare rate (median of {Rounds} rounds)");
    Console.WriteLine(await SettleAsync("joinmatch + addperfor (SQLite)", service.BaseAddress.ToString(), tokens));
}
await bare.StopAsync();

var postgres = await PostgresServer.SharedAsync();
await using (var service = await TestService.StartAsync(new TestServiceOptions
{
    Port = 0, Settings = settings, PostgresConnectionString = await postgres.CreateDatabaseAsync(),
}))
{
    var tokens = await SignInAsync(service.BaseAddress.ToString(), Workers);
    Console.WriteLine(await LoadRun.RunAsync("getprofile (PostgreSQL)", Workers, warmUp, measure,
        w => () => PostAsync(service.BaseAddress.ToString(), "getprofile", tokens[w], "{}")));
    Console.WriteLine(await SettleAsync("joinmatch + addperfor (PostgreSQL)", service.BaseAddress.ToString(), tokens));
}
await postgres.DisposeAsync();
Directory.Delete(Path.GetDirectoryName(slots)!, recursive: true);
return;

async Task<LoadFigures> SettleAsync(string name, string baseAddress, string[] tokens) =>
    await LoadRun.RunAsync(name, Workers, warmUp, measure, w => async () =>
    {
        var joined = JsonNode.Parse(await PostAsync(baseAddress, "joinmatch", tokens[w], """{"gsId":"duel-10"}"""))!;
        var matchId = joined["data"]!["matchId"]!.GetValue<string>();
        var answer = await PostAsync(baseAddress, "addperfor", tokens[w],
            $$"""{"win":"1","lose":"0","draw":"0","leave":"0","amount":"18","position":"1","players":"2","gsId":"duel-10","matchId":"{{matchId}}"}""");
        if (!answer.Contains("Performance Added")) throw new InvalidOperationException(answer);
    });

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

async Task<string> PostAsync(string baseAddress, string path, string? token, string body)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(baseAddress), "/api/v1/member/" + path))
    {
        Content = new StringContent(body, Encoding.UTF8, "application/json"),
    };
    request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var response = await http.SendAsync(request);
    response.EnsureSuccessStatusCode();
    return await response.Content.ReadAsStringAsync();
}
