/*
 * Tests of live matches between several persons, played through the service's member requests by
 * one LiveScript per person. SeatedAsync joins the persons to a slot in order, moves the test
 * clock past the search where seats stay empty, and has everyone search once more, after which the
 * tests play, watch or leave the match. The main test then works out the dice, events, places and
 * balances a second time from the seed and the rules core and compares them with the service's
 * answers. Slot prices are in rupees in TableSettings but in paise in Slots, so the two must
 * change together. The test class runs once per database kind, through the two subclasses at the
 * end.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Marrowdice.Rules;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Marrowdice.Server.Matches.Live;

namespace Marrowdice.Server.Tests;

/// <summary>Persons who wait for the same slot sit at one table, with computer seats for the rest, and play one match.</summary>
public abstract class TableTests : ServiceTest
{
    protected override IReadOnlyDictionary<string, string?> Settings => TableSettings;

    /// <summary>
    /// Static, so the slots file is written once and shared by both database classes; a test that
    /// needs other values copies the dictionary rather than changing it. The search limit of 15
    /// seconds is the amount SeatedAsync advances the clock by.
    /// </summary>
    public static readonly Dictionary<string, string?> TableSettings = new()
    {
        ["Server:SweepSeconds"] = "86400",
        ["Matches:SearchMinSeconds"] = "10",
        ["Matches:SearchMaxSeconds"] = "15",
        ["Server:SlotsFile"] = SlotsFile.Write(
            new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0),
            new Slot("trio", 20, 5, 3, [36, 18, 6, 0], 1000, 0),
            new Slot("quad", 25, 5, 4, [60, 25, 10, 2.5m], 1000, 0)),
    };

    /// <summary>
    /// The same slots as in TableSettings, in paise and cut to the seats that exist: the quad's 2.5
    /// rupees become 250. The length of Prizes doubles as the seat count, so a place without a
    /// prize still needs its 0, as in the duo.
    /// </summary>
    private static readonly Dictionary<string, (long Fee, long[] Prizes)> Slots = new()
    {
        ["duo"] = (1000, [1800, 0]),
        ["trio"] = (2000, [3600, 1800, 600]),
        ["quad"] = (2500, [6000, 2500, 1000, 250]),
    };

    // A client seed of each person's own, so that the dice's text shows whose seeds it joins.
    private static string SeedOf(int person) => string.Concat(Enumerable.Repeat($"{person + 1:x2}", 16));

    /// <summary>
    /// Signs up new players in order; the index in the list is the joining order, which later
    /// decides the seat and the client seed of SeedOf.
    /// </summary>
    private async Task<List<(LiveScript Script, string Uid)>> PlayersAsync(int count)
    {
        var players = new List<(LiveScript, string)>();
        for (var i = 0; i < count; i++)
        {
            var (token, uid) = await NewPlayerAsync();
            players.Add((new LiveScript(Client, Service, token), uid));
        }
        return players;
    }

    // The players join in turn; each sees the persons found so far. A full table starts at once; otherwise the search
    // ends and the computer takes the rest.
    private async Task<List<(LiveScript Script, string Uid)>> SeatedAsync(string slot, int persons)
    {
        var players = await PlayersAsync(persons);
        var seats = Slots[slot].Prizes.Length;
        for (var i = 0; i < persons; i++)
        {
            // The match id stays empty until the join that fills the table. For a trio with two
            // persons i never reaches 2, so both joins must return an empty id; with three persons
            // the last join must return the match.
            var matchId = await players[i].Script.JoinAsync(slot, SeedOf(i));
            var found = players[i].Script.Joined["found"]!.AsArray().Select(f => f!["uId"]!.GetValue<string>());
            Assert.Equal(players.Take(i + 1).Select(p => p.Uid), found);
            Assert.Equal(i == seats - 1, matchId.Length > 0);
        }
        if (persons < seats)
        {
            // Checked before the clock moves, to show that an unfilled table does not start early.
            // Advancing by the full 15 seconds then ends the search whatever length between 10 and
            // 15 the service picked.
            Assert.Equal("searching", (await players[0].Script.SendAsync("search", new { ticketId = players[0].Script.TicketId })).Body["code"]!.GetValue<string>());
            players[0].Script.AdvanceSeconds(15);
        }
        // Those who joined before the table was complete got no match id from their join, so
        // everyone searches once more to learn the match and their seat.
        foreach (var (script, _) in players) await script.SearchAsync();
        return players;
    }

    public static TheoryData<string, int> Tables => new()
    {
        // Every seat count with two persons, and every table with more persons up to a full one.
        { "duo", 2 }, { "trio", 2 }, { "trio", 3 }, { "quad", 2 }, { "quad", 3 }, { "quad", 4 },
    };

    /// <summary>
    /// Seats the persons, checks the table's faces and client seed, plays to the end and then
    /// proves the result independently: first the dice from the revealed seed, then the whole match
    /// by feeding the recorded inputs to the rules core, and last the money and records stored for
    /// each person.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public async Task Persons_waiting_for_one_slot_play_one_match_on_their_own_seats_and_each_is_paid_the_rules_cores_result(string slot, int persons)
    {
        var players = await SeatedAsync(slot, persons);
        var (fee, prizes) = Slots[slot];
        var scripts = players.Select(p => p.Script).ToList();
        var matchId = scripts[0].MatchId;
        Assert.All(scripts, s => Assert.Equal(matchId, s.MatchId));
        var setup = new MatchSetup(MatchKind.Cash, prizes.Length, 5);
        // The core decides which of the four seats a smaller table uses. Persons fill those seats
        // in joining order and the computer gets the remaining ones, so the seat list is compared
        // with the first entries of inPlay.
        var inPlay = Enumerable.Range(0, 4).Where(setup.InPlay).ToArray();
        Assert.Equal(inPlay.Take(persons), scripts.Select(s => s.Seat));
        var faces = scripts[0].Joined["seats"]!.AsArray();
        Assert.Equal(inPlay, faces.Select(f => f!["seat"]!.GetValue<int>()));
        for (var i = 0; i < faces.Count; i++)
        {
            var face = faces[i]!;
            var person = i < persons;
            Assert.Equal(person, !face["computer"]!.GetValue<bool>());
            if (person) Assert.Equal(players[i].Uid, face["uId"]!.GetValue<string>());
            else Assert.Matches("^QVD[A-Z0-9]{6}$", face["uId"]!.GetValue<string>());
        }
        Assert.True(scripts[0].Joined["markComputerSeats"]!.GetValue<bool>());
        // The persons' seeds joined by dots in seat order, without any part for computer seats:
        // two persons give 0101…01.0202…02.
        var clientSeed = string.Join('.', Enumerable.Range(0, persons).Select(SeedOf));
        Assert.Equal(clientSeed, scripts[0].Joined["clientSeed"]!.GetValue<string>());

        await LiveTable.PlayAsync(scripts);
        scripts[0].Wait();
        var ends = new List<JsonObject>();
        foreach (var script in scripts) ends.Add((await script.StateAsync()).Data!.AsObject());
        // Every person saw the same match.
        var events = ends[0]["events"]!.AsArray().Select(e => e!.ToJsonString()).ToList();
        Assert.All(ends, end => Assert.Equal(events, end["events"]!.AsArray().Select(e => e!.ToJsonString())));

        // The dice, read here from the seed and every person's client seed in seat order.
        var seed = Convert.FromHexString(ends[0]["seed"]!.GetValue<string>());
        var told = ends[0]["events"]!.AsArray().Select(e => e!.AsObject()).ToList();
        var rolls = told.Where(e => e["kind"]!.GetValue<string>() == "rolled").Select(e => e["value"]!.GetValue<int>()).ToList();
        // Roll i hashes "clientSeed:matchId:i" with the seed as key and takes the first byte below
        // 252. As 252 is 42 times 6, each face has 42 byte values; using 252 to 255 as well would
        // favour the faces 1 to 4. A hash starting with 253, 100 skips the 253 and gives 100 % 6 +
        // 1 = 5.
        Assert.Equal(Enumerable.Range(0, rolls.Count).Select(i =>
            HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes($"{clientSeed}:{matchId}:{i}")).First(b => b < 252) % 6 + 1), rolls);

        // The rules core, given the persons' seats and every person's inputs, tells the same match and the same places.
        var inputs = scripts.SelectMany(s => s.Taken.Select(t => t.Kind == "roll" ? MatchInput.Roll(t.AtMs / 1000.0, s.Seat) : MatchInput.Move(t.AtMs / 1000.0, s.Seat, t.Piece)))
            .OrderBy(i => i.Time);
        // Event times are milliseconds on the service's clock, while the core counts seconds from
        // the match's start, hence the subtraction here and the division below. The extra 0.01
        // second makes sure that the core reaches the last event despite rounding.
        var end = told.Max(e => e["at"]!.GetValue<long>()) - scripts[0].StartsAt;
        // Persons is a bit mask with one bit per person's seat: seats 0 and 2 would give 1 + 4 =
        // 5. Inputs must be in time order across all persons, which is why they were sorted after
        // being gathered script by script.
        var core = Timeline.Advance(setup with { Persons = inPlay.Take(persons).Sum(s => 1 << s) }, new CheckedDice(seed, clientSeed, matchId), inputs, end / 1000.0 + 0.01);
        // Events the core tells beyond the service's last one are cut off; if it tells fewer, the
        // lengths differ and the comparison fails.
        Assert.Equal(core.Events.AsSpan().ToArray().Take(told.Count).Select(e => (e.Kind.ToString(), e.Seat, e.Value)),
            told.Select(e => (Capitalised(e["kind"]!.GetValue<string>()), e["seat"]!.GetValue<int>(), e["value"]!.GetValue<int>())));
        // Places fills the span and returns how many entries count. A span cannot be kept across
        // an await, so the loop below works with the places array instead.
        Span<int> order = stackalloc int[4];
        var count = Rules.Rules.Places(core.State, order);
        var places = ends[0]["state"]!["places"]!.AsArray().Select(p => p!["seat"]!.GetValue<int>()).ToArray();
        Assert.Equal(order[..count].ToArray(), places);
        foreach (var (script, uid) in players)
        {
            var place = Array.IndexOf(places, script.Seat);
            // Place is an index from 0, while the stored position starts at 1. The second of a
            // trio ends with 100000 - 2000 + 1800 = 99800 paise.
            Assert.Equal(100_000 - fee + prizes[place], await Service.BalancePaiseAsync(uid));
            Assert.Equal(place + 1, (await Client.MemberAsync("getperfor", script.Token)).Data![0]!["position"]!.GetValue<long>());
        }
        // Counts the tickets in state 1 that the match's seats refer to. It must equal the number
        // of persons, so a computer seat may not add a ticket.
        Assert.Equal(persons, (await Ledgers.QueryAsync<long>(Service, $"SELECT COUNT(*) FROM tickets WHERE state = 1 AND id IN (SELECT ticket_id FROM match_seats WHERE match_id = '{matchId}')")).Single());
    }

    [Fact]
    public async Task The_service_can_be_told_not_to_have_computer_seats_marked()
    {
        // With both search limits at 0 a lone person gets a full table from the join itself, so no
        // clock has to be moved. The service is the test's own because the settings are fixed when
        // it starts.
        await using var service = await Backends.StartAsync(Kind, new Testing.TestServiceOptions
        {
            Settings = new Dictionary<string, string?>(TableSettings) { ["Matches:MarkComputerSeats"] = "false", ["Matches:SearchMaxSeconds"] = "0", ["Matches:SearchMinSeconds"] = "0" },
        });
        using var client = new ServiceClient(service.CreateClient());
        var script = new LiveScript(client, service, await client.SignInAsync(Guid.NewGuid().ToString("N")));

        await script.JoinAsync("quad");

        // The setting changes the markComputerSeats flag alone: the three computer seats of the
        // quad still carry computer = true in the answer.
        Assert.False(script.Joined["markComputerSeats"]!.GetValue<bool>());
        Assert.Equal(3, script.Joined["seats"]!.AsArray().Count(f => f!["computer"]!.GetValue<bool>()));
    }

    [Fact]
    public async Task Someone_not_seated_at_the_table_is_refused_its_match_and_its_tickets_search()
    {
        var players = await SeatedAsync("duo", 2);
        var (token, _) = await NewPlayerAsync();
        var stranger = new LiveScript(Client, Service, token);

        foreach (var path in new[] { "state", "roll", "leave" })
        {
            // A match that exists is refused by name of the reason, whichever of the three
            // requests asks for it.
            var reply = await stranger.SendAsync(path, new { matchId = players[0].Script.MatchId });
            Assert.Equal(("not-your-match", "This is another player's match"), (reply.Body["code"]!.GetValue<string>(), reply.Message));
        }
        // A stranger's search gets the same code as a ticket that was given up, so the answer does
        // not tell that the ticket belongs to someone else.
        var search = await stranger.SendAsync("search", new { ticketId = players[0].Script.TicketId });
        Assert.Equal("unknown-ticket", search.Body["code"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_search_given_up_before_its_table_pays_the_fee_back_as_it_was_paid_and_one_seated_keeps_its_table()
    {
        var players = await PlayersAsync(2);
        var (quitter, stayer) = (players[0].Script, players[1].Script);
        // Both parts of the wallet are kept, withdrawable and promotional, since a refund into the
        // wrong part would leave the total right.
        var before = await Service.BalancesAsync(players[0].Uid);
        await quitter.JoinAsync("quad", SeedOf(0));
        await stayer.JoinAsync("quad", SeedOf(1));

        var gaveUp = await quitter.SendAsync("giveup", new { ticketId = quitter.TicketId });

        Assert.Equal(("given-up", "Search given up"), (gaveUp.Body["code"]!.GetValue<string>(), gaveUp.Message));
        Assert.Equal(before, await Service.BalancesAsync(players[0].Uid));
        Assert.Empty((await Client.MemberAsync("getperfor", quitter.Token)).Data!.AsArray());
        // The quitter must vanish from the list the other person sees, and the old ticket must no
        // longer be searchable.
        Assert.Equal([players[1].Uid], (await stayer.SearchAsync())["found"]!.AsArray().Select(f => f!["uId"]!.GetValue<string>()));
        Assert.Equal("unknown-ticket", (await quitter.SendAsync("search", new { ticketId = quitter.TicketId })).Body["code"]!.GetValue<string>());
        stayer.AdvanceSeconds(15);
        var matchId = (await stayer.SearchAsync())["matchId"]!.GetValue<string>();
        // Once the table exists, giving up changes nothing: the answer is ok with the same match
        // id, and the 2500 paise fee stays paid.
        var kept = await stayer.SendAsync("giveup", new { ticketId = stayer.TicketId });
        Assert.Equal(("ok", matchId), (kept.Body["code"]!.GetValue<string>(), kept.Data!["matchId"]!.GetValue<string>()));
        Assert.Equal(100_000 - 2500, await Service.BalancePaiseAsync(players[1].Uid));
    }

    [Fact]
    public async Task The_push_hub_tells_each_person_the_others_inputs_with_the_match_as_their_own_seat_sees_it()
    {
        var players = await SeatedAsync("duo", 2);
        var scripts = players.Select(p => p.Script).ToList();
        // The moment is found before the connections open: a jump of the test clock would look to the hub like silence.
        await LiveTable.PlayAsync(scripts, stop: () => scripts.Any(s => s.YourTurn && s.Movable.Length == 0));
        var mover = scripts.Single(s => s.YourTurn);
        var watcher = scripts.Single(s => s != mover);
        // Bounds the connecting and the reading together, so that a push that never comes fails
        // the test after 30 seconds instead of hanging it.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var pushed = new Dictionary<LiveScript, System.Threading.Channels.Channel<JsonElement>>();
        var hubs = new List<HubConnection>();
        foreach (var script in scripts)
        {
            // The hub's callback writes into a queue per person, and the handler is registered
            // before the connection starts, so a push that arrives before the test reads is kept.
            var channel = pushed[script] = System.Threading.Channels.Channel.CreateUnbounded<JsonElement>();
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(Service.BaseAddress, "/api/v1/match/hub"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(script.Token))
                .Build();
            hub.On<JsonElement>("Match", data => channel.Writer.TryWrite(data));
            await hub.StartAsync(patience.Token);
            // Follow subscribes the connection to the match and must be answered before the roll
            // is made, or its push could be missed. The reply already carries the caller's own
            // seat.
            Assert.Equal(script.Seat, (await hub.InvokeAsync<JsonElement>("Follow", script.MatchId, patience.Token)).GetProperty("data").GetProperty("seat").GetInt32());
            hubs.Add(hub);
        }
        try
        {
            // The roll is told when its dice stops, a second on: the hub's timer brings it then.
            Assert.Equal("ok", (await mover.RollAsync()).Body["code"]!.GetValue<string>());
            mover.AdvanceSeconds(1.1);

            foreach (var script in scripts)
            {
                var data = await pushed[script].Reader.ReadAsync(patience.Token);
                var events = data.GetProperty("events").EnumerateArray().Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("seat").GetInt32()));
                Assert.Contains(("rolled", mover.Seat), events);
                Assert.Equal(script.Seat, data.GetProperty("seat").GetInt32());
                var state = data.GetProperty("state");
                // Reads as "yourTurn implies that the seat on turn is mine": it fails when
                // yourTurn is true while another seat is on turn.
                Assert.Equal(state.GetProperty("seatOnTurn").GetInt32() == script.Seat && state.GetProperty("yourTurn").GetBoolean(), state.GetProperty("yourTurn").GetBoolean());
                if (script == watcher) Assert.Empty(state.GetProperty("movable").EnumerateArray());
            }
        }
        finally
        {
            foreach (var hub in hubs) await hub.DisposeAsync();
        }
    }

    /// <summary>
    /// An infinite AwaySeconds means that the person never comes back, and the test branches on
    /// whether it is finite. Leaves adds an explicit leave request before the absence.
    /// </summary>
    public sealed record Absence(string Name, double AwaySeconds, bool Leaves);

    public static TheoryData<Absence> Absences => new()
    {
        // Away for most of a countdown, then back in time; away for good; gone by leaving.
        new("returns within the countdown", 8, false),
        new("never returns", double.PositiveInfinity, false),
        new("leaves", double.PositiveInfinity, true),
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public async Task A_person_who_is_away_misses_turns_by_the_same_rules_while_the_others_play_on(Absence absence)
    {
        var players = await SeatedAsync("quad", 2);
        var scripts = players.Select(p => p.Script).ToList();
        var (here, away) = (scripts[0], scripts[1]);
        // The absence begins with the person's turn to roll, after at least four inputs, so that
        // the countdown is running and there is earlier play to resume.
        await LiveTable.PlayAsync(scripts, stop: () => away.Taken.Count >= 4 && away.YourTurn && away.Movable.Length == 0);
        Assert.False(here.Over);
        // The number of the last event the person saw, passed on the return to ask for the state
        // from there.
        var seen = away.Last.Data!["events"]!.AsArray()[^1]!["seq"]!.GetValue<int>();
        if (absence.Leaves) Assert.Equal("ok", (await away.LeaveAsync()).Body["code"]!.GetValue<string>());

        if (double.IsFinite(absence.AwaySeconds))
        {
            // After 8 seconds it must still be the person's turn with no miss counted, and play
            // then goes on with both.
            away.AdvanceSeconds(absence.AwaySeconds);
            var back = (await away.StateAsync(seen)).Data!;
            Assert.True(back["state"]!["yourTurn"]!.GetValue<bool>());
            Assert.Equal(0, back["state"]!["missed"]![away.Seat]!.GetValue<int>());
            await LiveTable.PlayAsync(scripts);
        }
        else await LiveTable.PlayAsync(scripts, present: p => p != away);
        here.Wait();
        var end = (await here.StateAsync()).Data!;
        var state = end["state"]!;
        var told = end["events"]!.AsArray().Select(e => (Kind: e!["kind"]!.GetValue<string>(), Seat: e["seat"]!.GetValue<int>())).ToList();
        var places = state["places"]!.AsArray().Select(p => p!["seat"]!.GetValue<int>()).ToList();
        var gone = !double.IsFinite(absence.AwaySeconds);
        // Leaving ends with the same count of three missed turns as silence does; a return in time
        // leaves it at 0.
        Assert.Equal(gone ? 3 : 0, state["missed"]![away.Seat]!.GetValue<int>());
        if (gone)
        {
            // Dropped, placed last with nothing, while the match went on for the others.
            var dropped = told.FindIndex(e => e == ("dropped", away.Seat));
            Assert.True(dropped >= 0);
            Assert.Contains(told.Skip(dropped), e => e == ("moved", here.Seat) || e == ("rolled", here.Seat));
            Assert.Equal(away.Seat, places[^1]);
            // The quad pays 2.50 rupees for the fourth place, but a dropped person gets 0 there
            // and ends at 100000 - 2500 = 97500 paise.
            Assert.Equal(0m, state["places"]![places.Count - 1]!["prize"]!.GetValue<decimal>());
            Assert.Equal(100_000 - 2500, await Service.BalancePaiseAsync(players[1].Uid));
        }
        if (absence.Leaves)
        {
            var replay = await Marrowdice.Server.Operator.ReplayCommand.TextAsync(Service.Services.GetRequiredService<LiveRecords>(), Service.Clock, here.MatchId);
            Assert.Contains($"s seat {away.Seat} leaves the match", replay);
        }
        var herePlace = places.IndexOf(here.Seat);
        Assert.Equal(100_000 - 2500 + Slots["quad"].Prizes[herePlace], await Service.BalancePaiseAsync(players[0].Uid));
    }

    /// <summary>
    /// Turns the service's event name into the core's enum name, "rolled" into "Rolled". The name
    /// may not be empty.
    /// </summary>
    private static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];
}

/// <summary>
/// The runner skips the abstract base, so its tests run through these subclasses, which differ in
/// the database alone.
/// </summary>
public sealed class SqliteTableTests : TableTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresTableTests : TableTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
