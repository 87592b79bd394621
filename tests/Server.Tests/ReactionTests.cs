/*
 * Sends reactions in a match of two friends and checks them in three places: the reply to the
 * sender, the list a seated player can read, and the push that reaches the other player's hub
 * connection. MatchAsync takes two new players through a room to a started match, and ReactAsync
 * sends one picture for either of them. The theory walks each row of Sequences on the test clock,
 * while the other tests cover many sends at one moment and who may react at all. A subclass for
 * each database gives the Kind.
 */
using System.Text.Json;
using Marrowdice.Server.Storage;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marrowdice.Server.Tests;

public abstract class ReactionTests : ServiceTest
{
    /// <summary>
    /// The sweep is set to a day, far beyond the 7 seconds that the longest sequence moves the
    /// clock, so it does not come due between steps.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SweepSeconds"] = "86400",
    };

    // A free room's match of two friends: the host in seat 0, the friend in seat 2.
    private async Task<(LiveScript Host, LiveScript Friend)> MatchAsync()
    {
        // The order matters: the friend has to join before the host starts the room, and Follow
        // needs the id that the start returns.
        var (host, _) = await NewPlayerAsync();
        var (friend, _) = await NewPlayerAsync();
        var code = (await Client.MemberAsync("createroom", host)).Data!["code"]!.GetValue<string>();
        Assert.Equal("Room joined", (await Client.MemberAsync("joinroom", friend, new { code })).Message);
        var matchId = (await Client.MemberAsync("startroom", host, new { code })).Data!["matchId"]!.GetValue<string>();
        var scripts = (new LiveScript(Client, Service, host), new LiveScript(Client, Service, friend));
        scripts.Item1.Follow(matchId);
        scripts.Item2.Follow(matchId);
        return scripts;
    }

    /// <summary>
    /// A matchId given here replaces the script's own, which lets a test react in a match the
    /// sender does not sit at or that does not exist.
    /// </summary>
    private static Task<Reply> ReactAsync(LiveScript script, int picture, string? matchId = null) =>
        script.SendAsync("react", new { matchId = matchId ?? script.MatchId, picture = picture.ToString() });

    /// <summary>
    /// After is in seconds. A reaction sent too soon is answered with status 200 and told apart by
    /// its message; a picture out of range gets 400.
    /// </summary>
    public sealed record Step(double After, int Picture, int Status, string Message);

    // One match, in order: the time since the step before, the picture sent, and the service's answer.
    public static TheoryData<Step[]> Sequences => new()
    {
        new Step[] { new(0, 0, 200, "Reaction sent"), new(2.9, 1, 200, "One reaction every 3 seconds"), new(0.1, 1, 200, "Reaction sent") },
        new Step[] { new(0, 2, 200, "Reaction sent"), new(1, 2, 200, "One reaction every 3 seconds"), new(1, 0, 200, "One reaction every 3 seconds"), new(5, 0, 200, "Reaction sent") },
        new Step[] { new(0, 3, 400, "picture must be 0 to 2"), new(0, 1, 200, "Reaction sent"), new(0, -1, 400, "picture must be 0 to 2") },
    };

    /// <summary>
    /// The wait runs from the last reaction taken: in the first row the try at 2.9 seconds is
    /// refused and the one at exactly 3.0 is taken, so a refusal does not restart it. In the third
    /// row picture 3 is refused and picture 1 is taken at the same moment, so a bad picture starts
    /// no wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public async Task A_person_may_send_one_reaction_every_three_seconds_and_the_others_get_it_at_that_persons_seat(Step[] steps)
    {
        // The friend in seat 2 sends and the host listens, so the push has to cross from one
        // player to the other.
        var (host, script) = await MatchAsync();
        var pushed = System.Threading.Channels.Channel.CreateUnbounded<JsonElement>();
        await using var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(Service.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(host.Token))
            .Build();
        // The handler is set before the connection starts and the match is followed before the
        // first step, so no push can come too early to be heard.
        hub.On<JsonElement>("Reaction", data => pushed.Writer.TryWrite(data));
        // Real time, not the test clock: a push that never comes ends the read below with an
        // exception instead of hanging the test.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await hub.StartAsync(patience.Token);
        await hub.InvokeAsync<JsonElement>("Follow", host.MatchId, patience.Token);

        var sent = new List<int>();
        foreach (var step in steps)
        {
            script.AdvanceSeconds(step.After);
            var reply = await ReactAsync(script, step.Picture);
            Assert.Equal((step.Status, step.Message), ((int)reply.Status, reply.Message));
            if (reply.Message == "Reaction sent") sent.Add(step.Picture);
        }

        var listed = (await host.SendAsync("reactions", new { matchId = host.MatchId })).Data!.AsArray();
        Assert.Equal(sent, listed.Select(r => r!["picture"]!.GetValue<int>()));
        Assert.All(listed, r => Assert.Equal(2, r!["seat"]!.GetValue<int>()));
        // since leaves out the reaction it names: with pictures 0 and 1 taken, asking from the id
        // of the first returns only 1, and with a single one taken the list is empty.
        var since = listed[0]!["id"]!.GetValue<long>();
        Assert.Equal(sent.Skip(1), (await host.SendAsync("reactions", new { matchId = host.MatchId, since })).Data!.AsArray().Select(r => r!["picture"]!.GetValue<int>()));
        foreach (var picture in sent)
        {
            var push = await pushed.Reader.ReadAsync(patience.Token);
            Assert.Equal((script.MatchId, picture, 2), (push.GetProperty("matchId").GetString(), push.GetProperty("reaction").GetProperty("picture").GetInt32(),
                push.GetProperty("reaction").GetProperty("seat").GetInt32()));
        }
    }

    [Fact]
    public async Task Of_many_reactions_at_one_moment_one_is_taken()
    {
        var (_, script) = await MatchAsync();

        // The clock stands still and i % 3 stays within 0 to 2, so only the three-second rule can
        // refuse any of the 20.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => ReactAsync(script, i % 3)));

        Assert.Equal(1, replies.Count(r => r.Message == "Reaction sent"));
        Assert.Equal(19, replies.Count(r => r.Message == "One reaction every 3 seconds"));
        // The stored list is checked too, since a reaction could be refused in its reply and still
        // be kept.
        Assert.Single((await script.SendAsync("reactions", new { matchId = script.MatchId })).Data!.AsArray());
    }

    [Fact]
    public async Task Nobody_reacts_in_a_match_they_do_not_sit_at_nor_once_it_is_over()
    {
        var (host, friend) = await MatchAsync();
        var (stranger, _) = await NewPlayerAsync();
        var other = new LiveScript(Client, Service, stranger);

        Assert.Equal("This is another player's match", (await ReactAsync(other, 0, host.MatchId)).Message);
        Assert.Equal("This is another player's match", (await other.SendAsync("reactions", new { matchId = host.MatchId })).Message);
        Assert.Equal("Unknown match", (await ReactAsync(host, 0, "feedfeedfeedfeed")).Message);
        // The checks above need a running match; this plays it to its end for the ones below.
        await LiveTable.PlayAsync([host, friend]);
        Assert.Equal("The match is over", (await ReactAsync(friend, 0)).Message);
        // No reaction was taken in this match, so the list is empty, but a seated player may still
        // ask for it after the end.
        Assert.Empty((await host.SendAsync("reactions", new { matchId = host.MatchId })).Data!.AsArray());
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
