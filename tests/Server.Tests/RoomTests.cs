/*
 * Drives the room endpoints over HTTP, from drawing a code and filling seats to starting, playing
 * and settling the match. The tests sit in an abstract class, and the two sealed classes at the
 * end run them against SQLite and Postgres by choosing Kind. Small helpers make named players and
 * wrap the room calls, while theory rows supply the cases. Idle limits are reached by advancing
 * Service.Clock instead of waiting. Slots state money in rupees and balances are read in paise, so
 * a fee of 20 shows up as 2000.
 */
using System.Text.Json.Nodes;
using Dapper;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class RoomTests : ServiceTest
{
    /// <summary>
    /// The sweep interval is one day, longer than the clock steps taken here, so no periodic sweep
    /// falls due between a room going idle and someone asking for it. "trio" has three seats and
    /// prizes that reach its last place; "dear" costs 2000 rupees, twice what a new player starts
    /// with.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SweepSeconds"] = "86400",
        ["Server:SlotsFile"] = SlotsFile.Write(new Slot("trio", 20, 5, 3, [36, 18, 6, 0], 1000, 0), new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0),
            new Slot("dear", 2000, 5, 2, [3600, 0, 0, 0], 1000, 0)),
    };

    /// <summary>
    /// The name has to be set because replies list members by name and a refused start names the
    /// player who cannot pay.
    /// </summary>
    private async Task<(string Token, string Uid)> PersonAsync(string name)
    {
        var person = await NewPlayerAsync();
        Assert.Equal("User Profile updated successfully", (await Client.MemberAsync("updateprofile", person.Token, new { firstName = name })).Message);
        return person;
    }

    private async Task<Reply> CreateAsync(string token, object? body = null) => await Client.MemberAsync("createroom", token, body ?? new { });

    /// <summary>
    /// Checks the message before reading the code, so a refused creation fails with the service's
    /// own words and not on missing data.
    /// </summary>
    private async Task<string> CodeOfNewRoomAsync(string token, object? body = null)
    {
        var reply = await CreateAsync(token, body);
        Assert.Equal("Room created", reply.Message);
        return reply.Data!["code"]!.GetValue<string>();
    }

    private Task<Reply> RoomAsync(string path, string token, string code) => Client.MemberAsync(path, token, new { code });

    /// <summary>
    /// Keeps the order of the reply, which is seat order, so tests can compare whole lists.
    /// </summary>
    private static string[] Names(Reply reply) => [.. reply.Data!["members"]!.AsArray().Select(m => m!["name"]!.GetValue<string>())];

    /// <summary>
    /// Single throws on no host or on two, so each use also checks that the room has exactly one
    /// host.
    /// </summary>
    private static string HostName(Reply reply) => reply.Data!["members"]!.AsArray().Single(m => m!["host"]!.GetValue<bool>())!["name"]!.GetValue<string>();

    [Fact]
    public async Task Codes_are_six_characters_without_look_alikes_and_the_database_keeps_each_to_one_open_room()
    {
        var (host, _) = await PersonAsync("Asha");
        var codes = new List<string>();
        // One player opens all 120 rooms, so holding a room open must not stop the same host from
        // opening another.
        for (var i = 0; i < 120; i++) codes.Add(await CodeOfNewRoomAsync(host));

        // The pattern leaves out I, L, O, 0 and 1, which are easily misread, and so allows 23
        // letters and 8 digits.
        Assert.All(codes, code => Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", code));
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // Over 720 drawn characters every one of the 31 should turn up: a generator stuck on a few would not.
        Assert.Equal(31, codes.SelectMany(c => c).Distinct().Count());

        var database = Service.Services.GetRequiredService<Database>();
        // Copies an existing row and varies only its state, so the two inserts below differ in
        // nothing else that could explain a refusal.
        const string copy = "INSERT INTO rooms (code, host_id, seats, state, created_at, touched_at) SELECT code, host_id, seats, @state, 0, 0 FROM rooms WHERE code = @code";
        await using var connection = await database.OpenAsync();
        // State 0 with a code already in an open room is refused by the database itself, while
        // state 2 with the same code is accepted: a code is unique among open rooms, not for all
        // time. No transaction is open, so the failed insert leaves the connection usable for the
        // next one.
        await Assert.ThrowsAnyAsync<Exception>(() => connection.ExecuteAsync(copy, new { code = codes[0], state = 0 }));
        Assert.Equal(1, await connection.ExecuteAsync(copy, new { code = codes[0], state = 2 }));
    }

    /// <summary>
    /// Code receives the running test and the room's real code, may act on the room or the clock,
    /// and returns the text the friend types. Message is the expected answer.
    /// </summary>
    public sealed record CodeCase(string Name, Func<RoomTests, string, Task<string>> Code, string Message);

    /// <summary>
    /// Only builds the step; nothing happens until the test calls it, when the room exists and
    /// _host is filled. If the host leaves, that comes before the clock moves, so the idle time is
    /// counted on an empty room.
    /// </summary>
    private static Func<RoomTests, string, Task<string>> After(double minutes, bool hostLeaves) => async (test, code) =>
    {
        var host = test._host;
        if (hostLeaves) Assert.Equal("You left the room", (await test.RoomAsync("leaveroom", host, code)).Message);
        test.Service.Clock.Advance(TimeSpan.FromMinutes(minutes));
        return code;
    };

    // Each row: what becomes of the host's room, the code a friend then types, and the answer to it.
    public static TheoryData<CodeCase> Codes => new()
    {
        new("a code nobody drew", (_, code) => Task.FromResult(code == "ABCDEF" ? "ABCDEG" : "ABCDEF"), "No room has that code"),
        new("a text that cannot be a code", (_, _) => Task.FromResult("0OIL1x"), "No room has that code"),
        new("too short", (_, code) => Task.FromResult(code[..5]), "No room has that code"),
        new("the code in small letters with a dash", (_, code) => Task.FromResult(code[..3].ToLowerInvariant() + "-" + code[3..].ToLowerInvariant()), "Room joined"),
        new("a room left empty nine minutes ago", After(9, hostLeaves: true), "Room joined"),
        new("a room left empty ten minutes ago", After(10, hostLeaves: true), "That room has closed"),
        new("a room nobody has asked about for ten minutes", After(10, hostLeaves: false), "That room has closed"),
    };

    /// <summary>
    /// The host's token, kept in a field because the rows are static and reach it through the test
    /// instance they are handed. It must be set before a row's Code runs.
    /// </summary>
    private string _host = "";

    [Theory]
    [MemberData(nameof(Codes))]
    public async Task A_friend_who_types_a_code_joins_only_a_room_that_is_open(CodeCase c)
    {
        (_host, _) = await PersonAsync("Asha");
        var code = await CodeOfNewRoomAsync(_host);
        var (friend, _) = await PersonAsync("Bela");

        // The row's step runs after both players exist, so any clock advance falls between
        // creating the room and joining it. The limit is inclusive: nine minutes still joins,
        // exactly ten is closed. A code such as ABCDEF typed as abc-def is accepted, so case and
        // dash do not count.
        var reply = await RoomAsync("joinroom", friend, await c.Code(this, code));

        Assert.Equal(c.Message, reply.Message);
        if (reply.Message != "Room joined") return;
        Assert.Equal(code, reply.Data!["code"]!.GetValue<string>());
        Assert.Contains("Bela", Names(reply));
        // Whoever comes into an empty room runs it.
        Assert.Equal(Names(reply).Length == 1, reply.Data!["host"]!.GetValue<bool>());
    }

    /// <summary>
    /// The second value lists the seats that are used. A room of two uses 0 and 2, not 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public async Task A_room_seats_as_many_as_it_has_seats_even_when_more_come_at_once(int seats, int[] inPlay)
    {
        var (host, _) = await PersonAsync("Host");
        var code = await CodeOfNewRoomAsync(host, new { seats = seats.ToString() });
        var friends = new List<string>();
        // Two more friends than seats come, and the host already holds one seat. With three seats,
        // five friends compete for two places, so two join and three are refused; (seats + 2) -
        // (seats - 1) is 3 for every size.
        for (var i = 0; i < seats + 2; i++) friends.Add((await PersonAsync($"Friend{i}")).Token);

        // The joins overlap, so a service that counted free seats and took one in separate steps
        // could overfill the room. WhenAll returns answers in the order of friends, which lets the
        // lookups below match an answer to its token by index.
        var answers = await Task.WhenAll(friends.Select(f => RoomAsync("joinroom", f, code)));

        Assert.Equal(seats - 1, answers.Count(a => a.Message == "Room joined"));
        Assert.Equal(3, answers.Count(a => a.Message == "The room is full"));
        var room = await RoomAsync("room", host, code);
        Assert.Equal(inPlay, room.Data!["members"]!.AsArray().Select(m => m!["seat"]!.GetValue<int>()));
        Assert.Equal("Host", HostName(room));
        // Someone already seated who asks again keeps their one seat.
        var seated = friends[Array.FindIndex(answers, a => a.Message == "Room joined")];
        Assert.Equal("Room joined", (await RoomAsync("joinroom", seated, code)).Message);
        Assert.Equal(seats, (await RoomAsync("room", host, code)).Data!["members"]!.AsArray().Count);
        // A refused friend must not have been left half joined: asking for the room gets the
        // answer given to a stranger.
        Assert.Equal("You are not in that room", (await RoomAsync("room", friends[Array.FindIndex(answers, a => a.Message != "Room joined")], code)).Message);
    }

    [Fact]
    public async Task A_host_who_leaves_before_the_start_hands_the_room_to_whoever_waited_longest_and_the_last_to_leave_empties_it()
    {
        var (host, _) = await PersonAsync("Asha");
        var code = await CodeOfNewRoomAsync(host, new { seats = "4" });
        var (first, _) = await PersonAsync("Bela");
        var (second, _) = await PersonAsync("Chandra");
        await RoomAsync("joinroom", first, code);
        // Puts a second between the two joins, so that Bela has clearly waited longer than Chandra
        // when the host goes.
        Service.Clock.Advance(TimeSpan.FromSeconds(1));
        await RoomAsync("joinroom", second, code);

        Assert.Equal("You left the room", (await RoomAsync("leaveroom", host, code)).Message);

        var seen = await RoomAsync("room", first, code);
        Assert.Equal(["Bela", "Chandra"], Names(seen));
        Assert.Equal(("Bela", true), (HostName(seen), seen.Data!["host"]!.GetValue<bool>()));
        // The top-level host flag is about the asker, so the same room answers true to Bela and
        // false to Chandra.
        Assert.False((await RoomAsync("room", second, code)).Data!["host"]!.GetValue<bool>());
        Assert.Equal("You are not in that room", (await RoomAsync("room", host, code)).Message);
        // The one who left may come back, as a guest now, into a seat that is free.
        Assert.Equal(["Asha", "Bela", "Chandra"], Names(await RoomAsync("joinroom", host, code)));

        foreach (var token in new[] { first, second, host }) await RoomAsync("leaveroom", token, code);
        // Everyone has left, and moving the clock by exactly the limit is enough to close the
        // room, even to a former member.
        Service.Clock.Advance(RoomBookIdle);
        Assert.Equal("That room has closed", (await RoomAsync("joinroom", second, code)).Message);
    }

    /// <summary>
    /// Read from the service so this test follows a changed limit; the rows of nine and ten minutes
    /// above pin its actual length.
    /// </summary>
    private static TimeSpan RoomBookIdle => Marrowdice.Server.Rooms.RoomBook.IdleLimit;

    /// <summary>
    /// Seats travel as text, so a number out of range and a word get the same answer. A missing
    /// code and a code of the wrong type are told apart.
    /// </summary>
    [Theory]
    [InlineData("createroom", "{\"seats\":\"5\"}", "seats must be 2, 3 or 4")]
    [InlineData("createroom", "{\"seats\":\"1\"}", "seats must be 2, 3 or 4")]
    [InlineData("createroom", "{\"seats\":\"two\"}", "seats must be 2, 3 or 4")]
    [InlineData("joinroom", "{}", "\"code\" is missing.")]
    [InlineData("leaveroom", "{\"code\":[1]}", "\"code\" must be a text.")]
    public async Task A_room_request_the_service_cannot_take_is_a_bad_request(string path, string body, string message)
    {
        var (host, _) = await PersonAsync("Asha");

        // Sends the text as written, since the bodies include shapes the typed helpers would not
        // produce. The token is valid, so the refusal comes from the body.
        var reply = await Client.SendAsync("/api/v1/member/" + path, host, body);

        Assert.Equal((400, message), ((int)reply.Status, reply.Message));
    }

    [Fact]
    public async Task A_paid_room_takes_its_slots_seats_and_fee_and_an_unknown_slot_opens_none()
    {
        var (host, _) = await PersonAsync("Asha");

        // Asks for two seats on a slot of three; the slot must win, because its prizes are laid
        // out for its own number of seats.
        var paid = await CreateAsync(host, new { gsId = "trio", seats = "2" });
        var unknown = await CreateAsync(host, new { gsId = "nope" });

        Assert.Equal(("Room created", 3, "trio", 20m), (paid.Message, paid.Data!["seats"]!.GetValue<int>(), paid.Data["gsId"]!.GetValue<string>(), paid.Data["fee"]!.GetValue<decimal>()));
        Assert.Equal(("Slot not available", null), (unknown.Message, unknown.Data));
        // With an empty body the room gets the defaults: two seats and no fee.
        var free = (await CreateAsync(host)).Data!;
        Assert.Equal((2, "", 0m), (free["seats"]!.GetValue<int>(), free["gsId"]!.GetValue<string>(), free["fee"]!.GetValue<decimal>()));
    }

    /// <summary>
    /// Gives each person a distinct, recognizable seed of 32 hex digits: person 0 gets 01 sixteen
    /// times, person 1 gets 02 sixteen times.
    /// </summary>
    private static string SeedOf(int person) => string.Concat(Enumerable.Repeat($"{person + 1:x2}", 16));

    /// <summary>
    /// Fee and Prizes are in paise, with Prizes[0] for the winner. Prizes has one entry per seat,
    /// zeros included, because the test takes the number of seats from its length.
    /// </summary>
    public sealed record LifeCase(string Name, object Room, int Persons, bool Computers, long Fee, long[] Prizes);

    public static TheoryData<LifeCase> Lives => new()
    {
        new("a free room of two", new { seats = "2" }, 2, false, 0, [0, 0]),
        new("a free room of four, two seats the computer's", new { seats = "4" }, 2, true, 0, [0, 0, 0, 0]),
        new("a paid room of three", new { gsId = "trio" }, 3, false, 2000, [3600, 1800, 600]),
        new("a paid room of three, one seat the computer's", new { gsId = "trio" }, 2, true, 2000, [3600, 1800, 600]),
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public async Task A_room_goes_from_its_code_to_a_match_of_its_people_that_is_settled_from_the_services_result(LifeCase c)
    {
        var people = new List<(string Token, string Uid)>();
        foreach (var name in new[] { "Asha", "Bela", "Chandra" }.Take(c.Persons)) people.Add(await PersonAsync(name));
        // Turned into a JSON object because a property cannot be added to an anonymous one, and
        // the host's seed has to go in with the request.
        var room = System.Text.Json.JsonSerializer.SerializeToNode(c.Room)!.AsObject();
        room["clientSeed"] = SeedOf(0);
        var code = await CodeOfNewRoomAsync(people[0].Token, room);
        for (var i = 1; i < people.Count; i++)
            Assert.Equal("Room joined", (await Client.MemberAsync("joinroom", people[i].Token, new { code, clientSeed = SeedOf(i) })).Message);
        // Taken before the start, to compare each player's counts with those after the match.
        var profiles = new List<System.Text.Json.Nodes.JsonObject>();
        foreach (var (token, _) in people) profiles.Add(await Client.ProfileAsync(token));

        // The host must ask for computers explicitly. This refusal leaves the room open, or the
        // real start below would fail.
        if (c.Computers) Assert.Equal("The room has empty seats", (await RoomAsync("startroom", people[0].Token, code)).Message);
        // Sent with computers on, so that empty seats cannot be the reason for the refusal.
        Assert.Equal("Only the host can start the match", (await Client.MemberAsync("startroom", people[1].Token, new { code, computers = "1" })).Message);
        var started = await Client.MemberAsync("startroom", people[0].Token, new { code, computers = c.Computers ? "1" : "0" });

        Assert.Equal(("Match started", "started"), (started.Message, started.Data!["state"]!.GetValue<string>()));
        var matchId = started.Data!["matchId"]!.GetValue<string>();
        var (late, _) = await PersonAsync("Dev");
        Assert.Equal("The room's match has started", (await RoomAsync("joinroom", late, code)).Message);
        var scripts = new List<LiveScript>();
        var members = started.Data!["members"]!.AsArray();
        // People joined one after another, so seat order equals join order and people[i] sits in
        // inPlay[i] for the checks below.
        Assert.Equal(people.Select(p => p.Uid), members.Select(m => m!["uId"]!.GetValue<string>()));
        var inPlay = Marrowdice.Server.Rooms.RoomBook.SeatsInPlay(c.Prizes.Length);
        for (var i = 0; i < people.Count; i++)
        {
            var (token, _) = people[i];
            var seen = await RoomAsync("room", token, code);
            Assert.Equal(matchId, seen.Data!["matchId"]!.GetValue<string>());
            // How to follow the match: the asker's seat, every seat's face (persons where the room seated them), the
            // dice's client seed of everyone's in seat order.
            var match = seen.Data!["match"]!;
            Assert.Equal(inPlay[i], match["seat"]!.GetValue<int>());
            Assert.Equal(inPlay, match["seats"]!.AsArray().Select(f => f!["seat"]!.GetValue<int>()));
            // Computers fill the seats after the last person. With two people in "trio", the
            // expected list is the two uids followed by "computer".
            Assert.Equal(inPlay.Select((_, k) => k < people.Count ? people[k].Uid : "computer"),
                match["seats"]!.AsArray().Select(f => f!["computer"]!.GetValue<bool>() ? "computer" : f["uId"]!.GetValue<string>()));
            // Computer seats add no seed, so two people give two seeds joined by one dot even in a
            // room of four.
            Assert.Equal(string.Join('.', people.Select((_, k) => SeedOf(k))), match["clientSeed"]!.GetValue<string>());
            var script = new LiveScript(Client, Service, token);
            script.Follow(matchId);
            scripts.Add(script);
        }
        // The fee leaves the wallet at the start, before any play: in "trio" 100,000 becomes
        // 98,000.
        Assert.Equal(100_000 - c.Fee, await Service.BalancePaiseAsync(people[^1].Uid));

        await LiveTable.PlayAsync(scripts);
        scripts[0].Wait();
        var end = (await scripts[0].StateAsync()).Data!;
        // Seats in finishing order, so a seat's index in this list is its place counted from zero
        // and also the index of its prize.
        var places = end["state"]!["places"]!.AsArray().Select(p => p!["seat"]!.GetValue<int>()).ToList();
        Assert.Equal(c.Prizes.Length, places.Count);
        for (var i = 0; i < people.Count; i++)
        {
            var seat = members[i]!["seat"]!.GetValue<int>();
            var place = places.IndexOf(seat);
            // In "trio" the winner ends with 100,000 - 2,000 + 3,600 = 101,600 and the third with
            // 98,600. Free rooms leave 100,000 whatever the place.
            Assert.Equal(100_000 - c.Fee + c.Prizes[place], await Service.BalancePaiseAsync(people[i].Uid));
            var history = (await Client.MemberAsync("getperfor", people[i].Token)).Data![0]!;
            // History counts places from one, hence the added 1, and marks a match without a fee
            // as friendly.
            Assert.Equal((place + 1L, c.Fee == 0 ? 1 : 0), (history["position"]!.GetValue<long>(), history["friendly"]!.GetValue<int>()));
            // A friendly match leaves the player's counts as they were; a paid one counts like a lobby table.
            var games = (await Client.ProfileAsync(people[i].Token))["totalgame"]!.ToJsonString();
            Assert.Equal(c.Fee == 0, games == profiles[i]["totalgame"]!.ToJsonString());
        }
        await Ledgers.AssertConsistentAsync(Service.Services.GetRequiredService<Database>());
    }

    [Fact]
    public async Task A_paid_room_does_not_start_when_one_of_its_people_cannot_pay_and_nobody_pays_for_it()
    {
        var (host, hostUid) = await PersonAsync("Asha");
        var (poor, poorUid) = await PersonAsync("Bela");
        // The fee is more than a new player's starting money; the host is given enough.
        await Service.CreditAsync(hostUid, 1500);
        var code = await CodeOfNewRoomAsync(host, new { gsId = "dear" });
        await RoomAsync("joinroom", poor, code);

        var refused = await Client.MemberAsync("startroom", host, new { code });

        Assert.Equal(("Insufficient balance for Bela", "open"), (refused.Message, refused.Data!["state"]!.GetValue<string>()));
        // The host's 250,000 is the starting 100,000 plus 1,500 rupees, enough for the fee of
        // 200,000. It must be untouched: fees are taken from everyone or from no one, and no
        // ticket remains.
        Assert.Equal((250_000, 100_000), (await Service.BalancePaiseAsync(hostUid), await Service.BalancePaiseAsync(poorUid)));
        Assert.Empty(await Ledgers.QueryAsync<string>(Service, "SELECT id FROM tickets"));
    }
}
/// <summary>
/// Runs every inherited test on SQLite.
/// </summary>
public sealed class SqliteRoomTests : RoomTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

/// <summary>
/// Runs the same tests on Postgres, where requests that arrive together can meet different locking.
/// </summary>
public sealed class PostgresRoomTests : RoomTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
