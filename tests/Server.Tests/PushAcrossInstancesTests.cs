using System.Text.Json;
using System.Threading.Channels;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marrowdice.Server.Tests;

/// <summary>
/// Two instances on one PostgreSQL database and one Redis server: the player's inputs go to the first, the push
/// channel's followers sit on either. An input taken by one instance reaches the followers on the other at once,
/// without waiting for a timer, and every follower gets each event once and in order, however many instances push.
/// </summary>
public sealed class PushAcrossInstancesTests : IAsyncLifetime
{
    private SharedBackend _backend = null!;
    private readonly List<TestService> _instances = new();

    public async Task InitializeAsync()
    {
        _backend = await SharedBackend.CreateAsync(DatabaseKind.Postgres);
        // Channels of this test's own, apart from other tests on the same Redis server.
        var redis = (await RedisServer.SharedAsync()).Configuration($"push-{Guid.NewGuid():N}");
        var settings = new Dictionary<string, string?>
        {
            ["Server:Redis"] = redis,
            ["Server:SweepSeconds"] = "86400",
            ["Server:SlotsFile"] = SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0)),
        };
        for (var i = 0; i < 2; i++) _instances.Add(await _backend.StartAsync(settings));
    }

    public async Task DisposeAsync()
    {
        foreach (var instance in _instances) await instance.DisposeAsync();
        await _backend.DisposeAsync();
    }

    public static TheoryData<int[]> Followers => new()
    {
        // Only on the instance that takes no input: the input's news has to cross to it.
        new[] { 1 },
        // On both: both instances push, and neither follower may hear an event twice.
        new[] { 0, 1 },
        // Two on the other instance and one on the first.
        new[] { 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Followers))]
    public async Task An_input_on_one_instance_reaches_followers_on_the_others_at_once_and_each_event_once(int[] followerInstances)
    {
        using var http = new ServiceClient(_instances[0].CreateClient());
        var token = await http.SignInAsync(Guid.NewGuid().ToString("N"));
        var script = new LiveScript(http, _instances[0], token);
        await script.JoinAsync("duo");
        // The moment is found before the connections open: a jump of the shared test clock would look to the hubs like
        // clients gone silent.
        await script.PlayAsync(s => s.YourTurn && s.Movable.Length > 0);
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var followers = new List<Follower>();
        try
        {
            foreach (var instance in followerInstances) followers.Add(await Follower.StartAsync(_instances[instance], token, script.MatchId, patience.Token));

            Assert.Equal("ok", script.Last.Body["code"]!.GetValue<string>());
            var moved = await script.MoveAsync(script.Movable[0]);
            Assert.Equal("ok", moved.Body["code"]!.GetValue<string>());
            // The clock stands still: no timer of any instance has come due, so only the input's news brings this.
            foreach (var follower in followers) await follower.UntilAsync(e => e is ("moved", 0), patience.Token);

            // Then what the clock brings, pushed by every instance that has followers, reaches each of them once.
            var told = followers.Select(f => f.Seqs.Count).ToArray();
            for (var step = 0; step < 60 && followers.Any(f => f.Seqs.Count == told[followers.IndexOf(f)]); step++)
            {
                script.AdvanceSeconds(0.5);
                await Task.Delay(20, patience.Token);
                foreach (var follower in followers) follower.Drain();
            }
            await Task.Delay(200, patience.Token);
            foreach (var (follower, i) in followers.Select((f, i) => (f, i)))
            {
                follower.Drain();
                Assert.True(follower.Seqs.Count > told[i], $"follower {i} heard nothing the clock brought");
                Assert.Equal(Enumerable.Range(follower.Seqs[0], follower.Seqs.Count), follower.Seqs);
            }
            // Everyone has heard the same match.
            Assert.Single(followers.Select(f => f.Seqs[^1]).Distinct());
        }
        finally
        {
            foreach (var follower in followers) await follower.DisposeAsync();
        }
    }

    // One game's push connection: the events of the follow's answer, then each pushed event in the order it came.
    private sealed class Follower : IAsyncDisposable
    {
        private readonly HubConnection _hub;
        private readonly Channel<JsonElement> _pushed = Channel.CreateUnbounded<JsonElement>();

        private Follower(HubConnection hub) => _hub = hub;

        public List<int> Seqs { get; } = new();
        private List<(string Kind, int Seat)> Events { get; } = new();

        public static async Task<Follower> StartAsync(TestService instance, string token, string matchId, CancellationToken cancel)
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(instance.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
                .Build();
            var follower = new Follower(hub);
            hub.On<JsonElement>("Match", data => follower._pushed.Writer.TryWrite(data));
            await hub.StartAsync(cancel);
            var followed = await hub.InvokeAsync<JsonElement>("Follow", matchId, cancel);
            Assert.Equal("ok", followed.GetProperty("code").GetString());
            // The follow's answer holds every event so far; pushes carry on after its last.
            var last = followed.GetProperty("data").GetProperty("events").EnumerateArray().Last().GetProperty("seq").GetInt32();
            follower.Seqs.Add(last);
            return follower;
        }

        public async Task UntilAsync(Func<(string Kind, int Seat), bool> wanted, CancellationToken cancel)
        {
            while (!Events.Any(wanted)) Take(await _pushed.Reader.ReadAsync(cancel));
        }

        public void Drain()
        {
            while (_pushed.Reader.TryRead(out var data)) Take(data);
        }

        private void Take(JsonElement data)
        {
            foreach (var e in data.GetProperty("events").EnumerateArray())
            {
                Seqs.Add(e.GetProperty("seq").GetInt32());
                Events.Add((e.GetProperty("kind").GetString()!, e.GetProperty("seat").GetInt32()));
            }
        }

        public ValueTask DisposeAsync() => _hub.DisposeAsync();
    }
}
