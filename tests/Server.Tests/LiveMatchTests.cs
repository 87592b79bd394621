using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Marrowdice.Rules;
using Marrowdice.Server.Home;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class LiveMatchTests : ServiceTest
{
    // The sweep runs when a test says so, not on its own timer as the test moves the clock.
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SweepSeconds"] = "86400",
        ["Server:SlotsFile"] = SlotsFile.Write(
            new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0),
            new Slot("trio", 20, 5, 3, [36, 18, 6, 0], 1000, 0),
            new Slot("quad", 25, 5, 4, [60, 25, 10, 2.5m], 1000, 0)),
    };

    private async Task<(LiveScript Script, string Uid)> JoinedAsync(string slot)
    {
        var (token, uid) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync(slot);
        return (script, uid);
    }

    [Theory]
    [InlineData("duo", 1000, new[] { 1800L, 0 })]
    [InlineData("trio", 2000, new[] { 3600L, 1800, 600 })]
    [InlineData("quad", 2500, new[] { 6000L, 2500, 1000, 250 })]
    public async Task A_match_played_through_the_endpoints_pays_what_the_rules_core_makes_of_its_record_and_its_dice_check_out(string slot, long fee, long[] prizes)
    {
        var (script, uid) = await JoinedAsync(slot);
        var joined = script.Joined;
        var seats = joined["seats"]!.AsArray();
        Assert.Equal(prizes.Length, seats.Count);
        Assert.False(seats[0]!["computer"]!.GetValue<bool>());
        Assert.All(seats.Skip(1), s => Assert.Matches("^QVD[A-Z0-9]{6}$", s!["uId"]!.GetValue<string>()));

        await script.PlayAsync();
        // The result is final a moment after the end, when the results would show.
        script.Wait();
        var data = (await script.StateAsync()).Data!;
        var seed = Convert.FromHexString(data["seed"]!.GetValue<string>());
        Assert.Equal(joined["seedHash"]!.GetValue<string>(), Convert.ToHexStringLower(SHA256.HashData(seed)));
        var events = data["events"]!.AsArray().Select(e => e!.AsObject()).ToList();
        var rolls = events.Where(e => e["kind"]!.GetValue<string>() == "rolled").Select(e => e["value"]!.GetValue<int>()).ToList();
        Assert.NotEmpty(rolls);
        Assert.Equal(Enumerable.Range(0, rolls.Count).Select(i => DieOf(seed, script.MatchId, i)), rolls);

        // The rules core, given the setup, the seed and the inputs as the player made them, tells the same match.
        var setup = new MatchSetup(MatchKind.Cash, prizes.Length, 5);
        var inputs = script.Taken.Select(t => t.Kind == "roll" ? MatchInput.Roll(t.AtMs / 1000.0, 0) : MatchInput.Move(t.AtMs / 1000.0, 0, t.Piece));
        var end = events.Max(e => e["at"]!.GetValue<long>()) - script.StartsAt;
        var core = Timeline.Advance(setup, new CheckedDice(seed, LiveScript.ClientSeed, script.MatchId), inputs, end / 1000.0 + 0.01);
        Assert.Equal(core.Events.AsSpan().ToArray().Take(events.Count).Select(e => (e.Kind.ToString(), e.Seat, e.Value)),
            events.Select(e => (Capitalised(e["kind"]!.GetValue<string>()), e["seat"]!.GetValue<int>(), e["value"]!.GetValue<int>())));
        Span<int> order = stackalloc int[4];
        var count = Rules.Rules.Places(core.State, order);
        var places = data["state"]!["places"]!.AsArray().Select(p => p!["seat"]!.GetValue<int>()).ToArray();
        if (data["state"]!["ending"]!.GetValue<string>() is "finish" or "clock" or "othersDropped") Assert.Equal(order[..count].ToArray(), places);
        var place = Array.IndexOf(places, 0);
        Assert.Equal(100_000 - fee + prizes[place], await Service.BalancePaiseAsync(uid));
        var history = (await Client.MemberAsync("getperfor", Token(script))).Data![0]!;
        Assert.Equal(place + 1, history["position"]!.GetValue<long>());
    }

    public sealed record RefusalCase(string Name, Func<LiveScript, Task> Before, Func<LiveScript, Task<Reply>> Input, string Code, string Message);

    private static Func<LiveScript, Task> Until(Func<LiveScript, bool> moment, Func<LiveScript, int>? pick = null) => async s =>
    {
        // A match may end before the moment comes (a capture puts a piece back on its start square): then another is
        // bought. Some moments are rare on the service's random dice, so up to forty matches are tried.
        await s.PlayAsync(moment, pick);
        for (var match = 1; match < 40 && !moment(s); match++)
        {
            await s.JoinAsync(s.Slot);
            await s.PlayAsync(moment, pick);
        }
        Assert.True(moment(s), "the moment came within forty matches");
    };

    private static bool AwaitingRoll(LiveScript s) => s.YourTurn && s.Movable.Length == 0;

    private static Func<LiveScript, Task> CountdownThenSome(double extra) => async s =>
    {
        await Until(AwaitingRoll)(s);
        s.AdvanceSeconds(s.State["countdownSeconds"]!.GetValue<double>() + extra);
    };

    // Each row: a moment of a four-seat match, an input there, and the refusal it gets (one row is the grace that
    // still takes an input); a refusal records nothing.
    public static TheoryData<RefusalCase> Refusals => new()
    {
        new("before the start", _ => Task.CompletedTask, s => s.RollAsync(), "not-started", "The match has not started yet"),
        new("a computer seat's turn", Until(s => !s.YourTurn && s.State["seatOnTurn"]!.GetValue<int>() != 0), s => s.RollAsync(), "not-your-turn", "It is not your turn"),
        new("a move with no roll", Until(AwaitingRoll), s => s.MoveAsync(0), "no-roll", "No roll waits for a move"),
        // The foremost piece first, so that one soon stands too near the finish or on it.
        new("a piece the roll does not let move", Until(s => s.YourTurn && s.Movable.Length is 2 or 3, s => s.Movable.MaxBy(k => s.Progress(0, k))),
            s => s.MoveAsync(Enumerable.Range(0, 4).First(k => !s.Movable.Contains(k))), "piece-may-not-move", "That piece may not move"),
        new("after the countdown and its grace", CountdownThenSome(0.6), s => s.RollAsync(), "too-late", "The turn countdown ran out"),
        new("within the grace", CountdownThenSome(0.3), s => s.RollAsync(), "ok", "Roll taken"),
        new("the same roll twice", async s => { await Until(AwaitingRoll)(s); Assert.Equal("ok", Code(await s.RollAsync())); }, s => s.RollAsync(), "duplicate", "That input was already taken"),
        new("a roll before the move's time has passed", async s =>
        {
            await Until(s => s.YourTurn && s.Movable.Length >= 2 && s.State["lastRoll"]!.GetValue<int>() == 6)(s);
            Assert.Equal("ok", Code(await s.MoveAsync(s.Movable[0])));
        }, s => s.RollAsync(), "not-now", "Wait for the roll or the move under way"),
        new("after the end", async s => { await Until(AwaitingRoll)(s); Assert.Equal("ok", Code(await s.LeaveAsync())); }, s => s.RollAsync(), "over", "The match is over"),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_input_the_match_does_not_allow_now_is_refused_with_its_own_message_and_changes_nothing(RefusalCase c)
    {
        var (script, _) = await JoinedAsync("quad");
        await c.Before(script);
        var before = await InputsAsync(script.MatchId);

        var reply = await c.Input(script);

        Assert.Equal((c.Code, c.Message), (Code(reply), reply.Message));
        Assert.Equal(before + (c.Code == "ok" ? 1 : 0), await InputsAsync(script.MatchId));
    }

    [Fact]
    public async Task Another_players_match_is_refused_to_them_and_an_unknown_one_is_unknown()
    {
        var (script, _) = await JoinedAsync("duo");
        var (thief, _) = await NewPlayerAsync();
        var other = new LiveScript(Client, Service, thief);
        await script.PlayAsync(AwaitingRoll);

        foreach (var path in new[] { "roll", "state", "leave" })
            Assert.Equal("not-your-match", Code(await other.SendAsync(path, new { matchId = script.MatchId })));
        Assert.Equal("unknown-match", Code(await script.SendAsync("roll", new { matchId = "feedfeedfeedfeed" })));
        Assert.Equal(400, (int)(await script.SendAsync("move", new { matchId = script.MatchId, piece = 4 })).Status);
        Assert.Equal(0, await InputsAsync(script.MatchId));
    }

    [Fact]
    public async Task A_forged_report_pays_nothing_and_a_player_who_sends_nothing_is_dropped_and_settled_by_the_sweep()
    {
        var (script, uid) = await JoinedAsync("duo");
        var forged = new { win = "1", lose = "0", draw = "0", leave = "0", amount = "18", position = "1", players = "2", gsId = "duo", matchId = script.MatchId };

        Assert.Equal("The match is still being played", (await Client.MemberAsync("addperfor", script.Token, forged)).Message);
        Service.Clock.Advance(TimeSpan.FromSeconds(90));
        await Service.Services.GetRequiredService<Sweep>().RunOnceAsync();

        Assert.Equal(1, (await Ledgers.QueryAsync<long>(Service, $"SELECT settled FROM live_matches WHERE id = '{script.MatchId}'")).Single());
        Assert.Equal(100_000 - 1000, await Service.BalancePaiseAsync(uid));
        var state = (await script.StateAsync()).Data!["state"]!;
        Assert.Equal(("dropped", 3), (state["ending"]!.GetValue<string>(), state["missed"]![0]!.GetValue<int>()));
        Assert.Equal("The report does not match the match's result", (await Client.MemberAsync("addperfor", script.Token, forged)).Message);
        Assert.Contains($"Refused report of match {script.MatchId}", ServiceLog());
        Assert.Equal("Performance Added", (await Client.MemberAsync("addperfor", script.Token,
            new { win = "0", lose = "1", draw = "0", leave = "0", amount = "0", position = "2", players = "2", gsId = "duo", matchId = script.MatchId })).Message);
        var history = (await Client.MemberAsync("getperfor", script.Token)).Data![0]!;
        Assert.Equal((2L, "0"), (history["position"]!.GetValue<long>(), history["amount"]!.ToJsonString()));
        Assert.Equal(100_000 - 1000, await Service.BalancePaiseAsync(uid));
    }

    public sealed record QuietCase(string Name, Func<LiveScript, Task> Before, int MostLooks);

    // Each row: how the player's part of the match goes before they go quiet, and how often the sweep may look at the
    // match after that without settling it (its next look is set when it would end if nobody acted).
    public static TheoryData<QuietCase> Quiet => new()
    {
        new("sends nothing", _ => Task.CompletedTask, 0),
        new("plays a few turns", s => s.PlayAsync(t => t.Taken.Count >= 6 && AwaitingRoll(t)), 1),
        new("plays to the end", s => s.PlayAsync(), 0),
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public async Task A_match_nobody_asks_about_is_settled_by_the_sweep_once_its_result_is_final_after_few_looks(QuietCase c)
    {
        var (script, _) = await JoinedAsync("duo");
        await c.Before(script);
        var sweep = Service.Services.GetRequiredService<Sweep>();

        var looks = new HashSet<long>();
        long? settledAt = null;
        for (var second = 0; second < 400 && settledAt is null; second++)
        {
            script.AdvanceSeconds(1);
            await sweep.RunOnceAsync();
            var (settled, checkAt) = (await Ledgers.QueryAsync<(long, long)>(Service, $"SELECT settled, check_at FROM live_matches WHERE id = '{script.MatchId}'")).Single();
            if (settled == 1) settledAt = Service.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            else looks.Add(checkAt);
        }

        Assert.NotNull(settledAt);
        var data = (await script.StateAsync()).Data!;
        // A computer seat now and then lets its turn run out, so playing on can also leave the player alone in the match.
        Assert.Contains(data["state"]!["ending"]!.GetValue<string>(), new[] { "dropped", "finish", "clock", "othersDropped" });
        // The result is final a second after the end (the core's, or the last drop; a turn may still pass after the
        // clock's end): the sweep of that second settles it.
        var end = data["events"]!.AsArray().Last(e => e!["kind"]!.GetValue<string>() is "ended" or "dropped")!["at"]!.GetValue<long>();
        Assert.InRange(settledAt!.Value - (end + 1000), 0, 999);
        // The next looks it had while it waited: the one it had first, and one for each look that did not settle it.
        Assert.InRange(looks.Count, 0, c.MostLooks + 1);
    }

    [Fact]
    public async Task A_client_that_goes_away_and_comes_back_catches_up_from_its_last_event_and_plays_on()
    {
        var (script, uid) = await JoinedAsync("duo");
        await script.PlayAsync(s => s.Taken.Count >= 6 && AwaitingRoll(s));
        var seen = script.Last.Data!["events"]!.AsArray()[^1]!["seq"]!.GetValue<int>();

        // Away for one countdown and a little: the service's clock ran on, and the turn was missed.
        script.AdvanceSeconds(12);
        var back = (await script.StateAsync(seen)).Data!;

        var seqs = back["events"]!.AsArray().Select(e => e!["seq"]!.GetValue<int>()).ToList();
        Assert.Equal(Enumerable.Range(seen + 1, seqs.Count), seqs);
        Assert.Contains(back["events"]!.AsArray(), e => e!["kind"]!.GetValue<string>() == "missed" && e["seat"]!.GetValue<int>() == 0);
        Assert.Equal(1, back["state"]!["missed"]![0]!.GetValue<int>());
        await script.PlayAsync();
        script.Wait();
        var places = (await script.StateAsync()).Data!["state"]!["places"]!.AsArray();
        var won = places[0]!["seat"]!.GetValue<int>() == 0;
        Assert.Equal(100_000 - 1000 + (won ? 1800 : 0), await Service.BalancePaiseAsync(uid));
    }

    [Fact]
    public async Task The_push_hub_sends_a_followed_match_its_new_events_after_a_move_and_when_the_clock_brings_them()
    {
        var (script, _) = await JoinedAsync("duo");
        var pushed = System.Threading.Channels.Channel.CreateUnbounded<JsonElement>();
        await using var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(Service.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(script.Token))
            .Build();
        hub.On<JsonElement>("Match", data => pushed.Writer.TryWrite(data));
        // The moment is found before the connection opens: the service's hub reads the same test clock, and a jump of
        // minutes would look to it like a client gone silent.
        await script.PlayAsync(s => s.YourTurn && s.Movable.Length >= 2);
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await hub.StartAsync(patience.Token);

        var followed = await hub.InvokeAsync<JsonElement>("Follow", script.MatchId, patience.Token);
        Assert.Equal("ok", followed.GetProperty("code").GetString());
        var last = script.Last.Data!["events"]!.AsArray()[^1]!["seq"]!.GetValue<int>();
        Assert.Equal("ok", Code(await script.MoveAsync(script.Movable[0])));

        // A move is told at once; pushes carry each event once, in order, from where the last left off.
        var seqs = new List<int>();
        List<(string Kind, int Seat)> events;
        do events = Seqs(await pushed.Reader.ReadAsync(patience.Token), seqs);
        while (!events.Contains(("moved", 0)));
        Assert.Equal(Enumerable.Range(seqs[0], seqs.Count), seqs);
        Assert.True(seqs[0] <= last + 1);
        // What the clock brings next comes on its own.
        // (Some moments log nothing new, such as a move coming to rest: the clock goes on to one that does.)
        var told = seqs.Count;
        var live = Service.Services.GetRequiredService<LiveMatches>();
        var member = new Marrowdice.Server.Accounts.Member((await Ledgers.QueryAsync<long>(Service, $"SELECT player_id FROM live_matches WHERE id = '{script.MatchId}'")).Single());
        for (var moment = 0; moment < 50 && (await live.StateAsync(member, script.MatchId, seqs[^1])).data!.events.Length == 0; moment++)
            script.AdvanceSeconds(0.5);
        Seqs(await pushed.Reader.ReadAsync(patience.Token), seqs);
        Assert.True(seqs.Count > told);
        Assert.Equal(Enumerable.Range(seqs[0], seqs.Count), seqs);

        var stranger = (await NewPlayerAsync()).Token;
        await using var other = new HubConnectionBuilder()
            .WithUrl(new Uri(Service.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(stranger))
            .Build();
        await other.StartAsync(patience.Token);
        Assert.Equal("not-your-match", (await other.InvokeAsync<JsonElement>("Follow", script.MatchId, patience.Token)).GetProperty("code").GetString());
    }

    private static List<(string Kind, int Seat)> Seqs(JsonElement data, List<int> seqs)
    {
        var events = data.GetProperty("events").EnumerateArray().ToList();
        seqs.AddRange(events.Select(e => e.GetProperty("seq").GetInt32()));
        return events.Select(e => (e.GetProperty("kind").GetString()!, e.GetProperty("seat").GetInt32())).ToList();
    }

    private static string Code(Reply reply) => reply.Body["code"]!.GetValue<string>();

    private async Task<long> InputsAsync(string matchId) => (await Ledgers.QueryAsync<long>(Service, $"SELECT COUNT(*) FROM match_inputs WHERE match_id = '{matchId}'")).Single();

    // Read independently of the service: the first byte of the roll's HMAC below 252, as 1 + b mod 6.
    private static int DieOf(byte[] seed, string matchId, int i) =>
        HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes($"{LiveScript.ClientSeed}:{matchId}:{i}")).First(b => b < 252) % 6 + 1;

    private static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    private static string Token(LiveScript script) => script.Token;
}

public sealed class SqliteLiveMatchTests : LiveMatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresLiveMatchTests : LiveMatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
