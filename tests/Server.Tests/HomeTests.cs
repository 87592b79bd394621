/*
 * Tests the home screen's reply, getuiinfo: its members and links, the count of players online,
 * and how a slot opens and closes as matches are joined. The tests live in an abstract class and
 * run once for each database through the two sealed classes at the end, which supply only the
 * kind. Time is moved by hand on the service's clock, so the order of requests and advances in a
 * test decides what it sees.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

public abstract class HomeTests : ServiceTest
{
    /// <summary>
    /// The tests count on these figures: twice-5 allows two joins a day with five minutes between
    /// them, while quad has fractional amounts, to show that they reach the client as they were
    /// written.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SlotsFile"] = SlotsFile.Write(
            new Slot("twice-5", 10, 5, 2, [18, 0, 0, 0], 2, 5),
            new Slot("quad", 37.5m, 10, 4, [90.5m, 30, 0, 0], 10, 0)),
    };

    /// <summary>
    /// Asks for the home reply afresh, so it shows the slot at the clock's present time and also
    /// counts as a sighting of the player. Single fails the test if the id is absent or appears
    /// twice.
    /// </summary>
    private async Task<JsonObject> SlotAsync(string token, string id)
    {
        var reply = await Client.MemberAsync("getuiinfo", token);
        Assert.Equal("uiinfo get successfully", reply.Message);
        return reply.Data!["slots"]!.AsArray().Single(s => s!["id"]!.GetValue<string>() == id)!.AsObject();
    }

    /// <summary>
    /// As the tests below use them, active is 1 when the slot can be joined now, active1 is 1 while
    /// plays remain today, and reminTime is the wait in seconds.
    /// </summary>
    private static (int Active, int Active1, long ReminTime) State(JsonObject slot) =>
        (slot["active"]!.GetValue<int>(), slot["active1"]!.GetValue<int>(), slot["reminTime"]!.GetValue<long>());

    [Fact]
    public async Task The_home_configuration_has_every_member_the_client_reads_with_numbers_as_numbers()
    {
        var (token, _) = await NewPlayerAsync();

        var data = (await Client.MemberAsync("getuiinfo", token)).Data!;

        var quad = await SlotAsync(token, "quad");
        foreach (var member in new[] { "rupees", "time", "players", "random", "first", "second", "third", "fourth", "active1", "active", "reminTime" })
            Assert.Equal(JsonValueKind.Number, quad[member]!.GetValueKind());
        Assert.Equal(("37.5", "10", "4", "90.5", "30", "0"), (quad["rupees"]!.ToJsonString(), quad["time"]!.ToJsonString(),
            quad["players"]!.ToJsonString(), quad["first"]!.ToJsonString(), quad["second"]!.ToJsonString(), quad["fourth"]!.ToJsonString()));
        var limits = Assert.Single(data["minMax"]!.AsArray())!;
        Assert.Equal((100m, 10000m, 5m), (limits["minimum"]!.GetValue<decimal>(), limits["maximum"]!.GetValue<decimal>(), limits["withdrawFee"]!.GetValue<decimal>()));
        Assert.Equal("Withdraw ₹100 to ₹10000, fee ₹5", limits["String"]!.GetValue<string>());
        // One player was made, and its own request is enough to count it as online.
        Assert.Equal(1, data["onlineUsers"]!["random"]!.GetValue<long>());
        var links = Assert.Single(data["socialLink"]!.AsArray())!.AsObject();
        Assert.Equal(["instagram", "rateUs", "termscondition", "privancyPolicy"], links.Select(l => l.Key));
        using var http = Service.CreateClient();
        foreach (var (_, link) in links)
            Assert.Contains("<h1>", await http.GetStringAsync(link!.GetValue<string>()));
        Assert.Equal(3, data["advertisement"]!.AsArray().Count);
        foreach (var ad in data["advertisement"]!.AsArray())
        {
            var picture = await http.GetByteArrayAsync(ad!["image"]!.GetValue<string>());
            // These are the first four bytes of the PNG signature, so the picture is judged by its
            // content.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], picture[..4]);
            Assert.StartsWith(Service.BaseAddress.ToString().TrimEnd('/'), ad["link"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task The_players_online_are_those_the_service_has_seen_in_the_last_five_minutes()
    {
        var (early, _) = await NewPlayerAsync();
        var (late, _) = await NewPlayerAsync();
        Service.Clock.Advance(TimeSpan.FromMinutes(4));
        await Client.MemberAsync("getprofile", late);
        Service.Clock.Advance(TimeSpan.FromMinutes(2));

        // The late player was seen two minutes ago and now; the early one six minutes ago, until it asks.
        Assert.Equal(1, (await Client.MemberAsync("getuiinfo", late)).Data!["onlineUsers"]!["random"]!.GetValue<long>());
        // The early player's own request marks it as seen before the count is taken, so the number
        // rises to two at once.
        Assert.Equal(2, (await Client.MemberAsync("getuiinfo", early)).Data!["onlineUsers"]!["random"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_slot_cools_down_after_a_play_then_closes_for_the_day_when_its_plays_are_used()
    {
        var (token, _) = await NewPlayerAsync();
        // Start at 23:00 UTC, so the next day comes within the test; tomorrow's, since today's may have passed already.
        Service.Clock.SetUtcNow(new DateTimeOffset(Service.Clock.GetUtcNow().UtcDateTime.Date.AddDays(1).AddHours(23), TimeSpan.Zero));
        Assert.Equal((1, 1, 0L), State(await SlotAsync(token, "twice-5")));

        Assert.Equal("Match joined", (await Client.MemberAsync("joinmatch", token, new { gsId = "twice-5" })).Message);
        // The join starts the five-minute wait: 300 seconds left, with one of the two plays still
        // unused.
        Assert.Equal((0, 1, 300L), State(await SlotAsync(token, "twice-5")));
        Assert.Equal("Slot not available", (await Client.MemberAsync("joinmatch", token, new { gsId = "twice-5" })).Message);
        Service.Clock.Advance(TimeSpan.FromSeconds(299.5));
        // Half a second is left and is reported rounded up to 1, so a slot still cooling down
        // doesn't show a wait of 0.
        Assert.Equal((0, 1, 1L), State(await SlotAsync(token, "twice-5")));
        Service.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal((1, 1, 0L), State(await SlotAsync(token, "twice-5")));
        Assert.Equal((1, 1, 0L), State(await SlotAsync(token, "quad")));

        Assert.Equal("Match joined", (await Client.MemberAsync("joinmatch", token, new { gsId = "twice-5" })).Message);
        Service.Clock.Advance(TimeSpan.FromMinutes(10));
        // At 23:15 the wait is over, but both plays are used: active1 falls to 0 and no countdown
        // is given.
        Assert.Equal((0, 0, 0L), State(await SlotAsync(token, "twice-5")));
        Assert.Equal("Slot not available", (await Client.MemberAsync("joinmatch", token, new { gsId = "twice-5" })).Message);

        Service.Clock.Advance(TimeSpan.FromMinutes(50));
        // It is now 00:05 UTC the next day, and the plays are counted afresh.
        Assert.Equal((1, 1, 0L), State(await SlotAsync(token, "twice-5")));
        var (other, _) = await NewPlayerAsync();
        Assert.Equal((1, 1, 0L), State(await SlotAsync(other, "twice-5")));
    }

    [Fact]
    public async Task A_slot_counts_the_matches_being_played_on_it()
    {
        var (a, _) = await NewPlayerAsync();
        var (b, _) = await NewPlayerAsync();

        await Client.MemberAsync("joinmatch", a, new { gsId = "quad" });
        await Client.MemberAsync("joinmatch", b, new { gsId = "quad" });

        Assert.Equal(2, (await SlotAsync(a, "quad"))["random"]!.GetValue<long>());
        Service.Clock.Advance(TimeSpan.FromMinutes(21));
        // Neither match was played or reported, yet 21 minutes on they no longer count as being
        // played.
        Assert.Equal(0, (await SlotAsync(a, "quad"))["random"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_catalogue_that_does_not_hold_together_stops_the_service_with_a_message()
    {
        // Both entries have the id a, which the message must name along with the path of the file.
        var path = SlotsFile.Write(new Slot("a", 10, 5, 5, [1, 0, 0, 0], 1, 0), new Slot("a", 10, 5, 2, [1, 0, 0], 1, 0));

        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => Backends.StartAsync(Kind,
            new() { Settings = new Dictionary<string, string?> { ["Server:SlotsFile"] = path } }));

        Assert.Contains(path, failure.Message);
        Assert.Contains("slot id \"a\" is used twice", failure.Message);
    }
}

public sealed class SqliteHomeTests : HomeTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresHomeTests : HomeTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
