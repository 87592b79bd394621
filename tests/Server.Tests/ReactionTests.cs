using System.Text.Json;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marrowdice.Server.Tests;

public abstract class ReactionTests : ServiceTest
{
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SweepSeconds"] = "86400",
        ["Server:SlotsFile"] = SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0)),
    };

    private async Task<LiveScript> MatchAsync()
    {
        var (token, _) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync("duo");
        return script;
    }

    private static Task<Reply> ReactAsync(LiveScript script, int picture, string? matchId = null) =>
        script.SendAsync("react", new { matchId = matchId ?? script.MatchId, picture = picture.ToString() });

    public sealed record Step(double After, int Picture, int Status, string Message);

    // One match, in order: the time since the step before, the picture sent, and the service's answer.
    public static TheoryData<Step[]> Sequences => new()
    {
        new Step[] { new(0, 0, 200, "Reaction sent"), new(2.9, 1, 200, "One reaction every 3 seconds"), new(0.1, 1, 200, "Reaction sent") },
        new Step[] { new(0, 2, 200, "Reaction sent"), new(1, 2, 200, "One reaction every 3 seconds"), new(1, 0, 200, "One reaction every 3 seconds"), new(5, 0, 200, "Reaction sent") },
        new Step[] { new(0, 3, 400, "picture must be 0 to 2"), new(0, 1, 200, "Reaction sent"), new(0, -1, 400, "picture must be 0 to 2") },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public async Task A_person_may_send_one_reaction_every_three_seconds_and_it_reaches_the_match_at_their_seat(Step[] steps)
    {
        var script = await MatchAsync();
        var pushed = System.Threading.Channels.Channel.CreateUnbounded<JsonElement>();
        await using var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(Service.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(script.Token))
            .Build();
        hub.On<JsonElement>("Reaction", data => pushed.Writer.TryWrite(data));
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await hub.StartAsync(patience.Token);
        await hub.InvokeAsync<JsonElement>("Follow", script.MatchId, patience.Token);

        var sent = new List<int>();
        foreach (var step in steps)
        {
            script.AdvanceSeconds(step.After);
            var reply = await ReactAsync(script, step.Picture);
            Assert.Equal((step.Status, step.Message), ((int)reply.Status, reply.Message));
            if (reply.Message == "Reaction sent") sent.Add(step.Picture);
        }

        var listed = (await script.SendAsync("reactions", new { matchId = script.MatchId })).Data!.AsArray();
        Assert.Equal(sent, listed.Select(r => r!["picture"]!.GetValue<int>()));
        Assert.All(listed, r => Assert.Equal(0, r!["seat"]!.GetValue<int>()));
        var since = listed[0]!["id"]!.GetValue<long>();
        Assert.Equal(sent.Skip(1), (await script.SendAsync("reactions", new { matchId = script.MatchId, since })).Data!.AsArray().Select(r => r!["picture"]!.GetValue<int>()));
        foreach (var picture in sent)
        {
            var push = await pushed.Reader.ReadAsync(patience.Token);
            Assert.Equal((script.MatchId, picture, 0), (push.GetProperty("matchId").GetString(), push.GetProperty("reaction").GetProperty("picture").GetInt32(),
                push.GetProperty("reaction").GetProperty("seat").GetInt32()));
        }
    }

    [Fact]
    public async Task Of_many_reactions_at_one_moment_one_is_taken()
    {
        var script = await MatchAsync();

        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => ReactAsync(script, i % 3)));

        Assert.Equal(1, replies.Count(r => r.Message == "Reaction sent"));
        Assert.Equal(19, replies.Count(r => r.Message == "One reaction every 3 seconds"));
        Assert.Single((await script.SendAsync("reactions", new { matchId = script.MatchId })).Data!.AsArray());
    }

    [Fact]
    public async Task Nobody_reacts_in_a_match_they_do_not_sit_at_nor_once_it_is_over()
    {
        var script = await MatchAsync();
        var (stranger, _) = await NewPlayerAsync();
        var other = new LiveScript(Client, Service, stranger);

        Assert.Equal("This is another player's match", (await ReactAsync(other, 0, script.MatchId)).Message);
        Assert.Equal("This is another player's match", (await other.SendAsync("reactions", new { matchId = script.MatchId })).Message);
        Assert.Equal("Unknown match", (await ReactAsync(script, 0, "feedfeedfeedfeed")).Message);
        script.AdvanceSeconds(6);
        Assert.Equal("ok", (await script.LeaveAsync()).Body["code"]!.GetValue<string>());
        Assert.Equal("The match is over", (await ReactAsync(script, 0)).Message);
        Assert.Empty((await script.SendAsync("reactions", new { matchId = script.MatchId })).Data!.AsArray());
    }
}

public sealed class SqliteReactionTests : ReactionTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresReactionTests : ReactionTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
