/*
 * Tests match tickets over HTTP: joining takes the entry fee, a client's report is only compared
 * with the result the service reached, and the results list shows that result. The tests create
 * fresh players, join through JoinAsync, move the service's clock on where a match has to end, and
 * check the replies against the wallet or the profile. Nobody here sends a roll or a move, so a
 * match ends with its player dropped and last. The abstract class holds the tests, and its two
 * subclasses run them on SQLite and PostgreSQL.
 */
using System.Text.RegularExpressions;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class MatchTests : ServiceTest
{
    /// <summary>
    /// Fees and prizes are in rupees while the balances checked below are in paise, so quad's fee
    /// of 25 takes 2500. The expected messages, fees and places rest on these rows. The dear slot
    /// costs 5000 rupees, more than a new player's 1000 and a deposit of 3000 can pay together.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SlotsFile"] = SlotsFile.Write(
            new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 100, 0),
            new Slot("trio", 20, 8, 3, [36, 18, 6, 0], 100, 0),
            new Slot("quad", 25, 10, 4, [60, 25, 10, 2.5m], 100, 0),
            new Slot("dear", 5000, 5, 2, [9000, 0, 0, 0], 100, 0)),
    };

    /// <summary>
    /// Buys a ticket and returns its match id. The reply must already hold a matchId, so the slot
    /// has to seat the player at once; a refused join fails here on its message.
    /// </summary>
    private async Task<string> JoinAsync(string token, string slot)
    {
        var reply = await Client.MemberAsync("joinmatch", token, new { gsId = slot });
        Assert.Equal("Match joined", reply.Message);
        return reply.Data!["matchId"]!.GetValue<string>();
    }

    /// <summary>
    /// Sends the claim as text, just as the test words it, so malformed amounts reach the service
    /// too. The lose field is derived as the opposite of win; draw and leave stay at 0.
    /// </summary>
    private Task<Reply> ReportAsync(string token, string matchId, string slot, string position, string players, string amount, string win) =>
        Client.MemberAsync("addperfor", token, new
        {
            win, lose = win == "1" ? "0" : "1", draw = "0", leave = "0", amount, position, players, gsId = slot, matchId,
        });

    /// <summary>
    /// Amount is the claim in rupees, PrizePaise the expected payment in paise. Status stays 200
    /// for a refused claim and is 400 only in the rows whose amount cannot be read.
    /// </summary>
    public sealed record ReportCase(string Slot, string Position, string Players, string Amount, string Win, string Message, long PrizePaise, int Status = 200);

    // Each row: a report of a fresh ticket; the answer, its status and the prize paid. Walks the prize table, the seat
    // count the client sends (2, or 4 for three and four seats), the places it may report, amounts that differ from the
    // table and amounts that are not numbers of rupees (control characters written as escapes).
    public static TheoryData<ReportCase> Reports => new()
    {
        new("duo", "1", "2", "18", "1", "The match is still being played", 0),
        new("duo", "2", "2", "0", "0", "The match is still being played", 0),
        new("duo", "1", "2", "180", "1", "The match is still being played", 0),
        new("duo", "2", "2", "18", "1", "The match is still being played", 0),
        new("duo", "1", "2", "18", "0", "The match is still being played", 0),
        new("duo", "1", "2", "18.01", "1", "The match is still being played", 0),
        new("duo", "1", "2", "0", "0", "The match is still being played", 0),
        new("duo", "3", "2", "0", "0", "Place is outside the seat count", 0),
        new("duo", "0", "2", "0", "0", "Place is outside the seat count", 0),
        new("duo", "1", "4", "18", "1", "Wrong seat count for this match", 0),
        new("trio", "3", "4", "6", "1", "The match is still being played", 0),
        new("trio", "4", "4", "0", "0", "The match is still being played", 0),
        new("trio", "1", "3", "36", "1", "Wrong seat count for this match", 0),
        new("quad", "4", "4", "2.5", "1", "The match is still being played", 0),
        new("quad", "4", "4", "0", "0", "The match is still being played", 0),
        new("quad", "2", "4", "25.000", "1", "The match is still being played", 0),
        new("quad", "2", "4", "lots", "1", "amount must be a number of rupees", 0, 400),
        new("quad", "2", "4", "-25", "1", "amount must be a number of rupees", 0, 400),
        new("duo", "1", "2", "18\\u0000", "1", "amount must be a number of rupees", 0, 400),
        new("duo", "1", "2", "18.0000000000000000000000000001", "1", "amount must be a number of rupees", 0, 400),
        new("duo", "1", "2", "79228162514264337593543950335", "1", "amount must be a number of rupees", 0, 400),
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public async Task A_report_of_a_match_still_being_played_pays_nothing_whatever_it_claims(ReportCase c)
    {
        var (token, uid) = await NewPlayerAsync();
        var matchId = await JoinAsync(token, c.Slot);
        // Read after the join, when the fee is already taken, so a later difference could only
        // come from the report.
        var afterFee = await Service.BalancePaiseAsync(uid);

        var reply = await ReportAsync(token, matchId, c.Slot, c.Position, c.Players, Regex.Unescape(c.Amount), c.Win);

        Assert.Equal((c.Status, c.Message), ((int)reply.Status, reply.Message));
        // The comparison works both ways: a row with another message requires that the log holds
        // no refusal line for this match.
        Assert.Equal(c.Message == "Amount does not match the prize", ServiceLog().Contains($"Refused report of match {matchId}"));
        Assert.Equal(afterFee + c.PrizePaise, await Service.BalancePaiseAsync(uid));
        var profile = await Client.ProfileAsync(token);
        var settled = c.Message == "Performance Added";
        // Unless the report is accepted, the profile must count no game, no win and no winnings.
        // The division turns paise into the whole rupees the profile shows.
        Assert.Equal((settled ? 1 : 0, c.PrizePaise > 0 ? 1 : 0, c.PrizePaise / 100),
            (profile["totalgame"]!.GetValue<int>(), profile["winMatch"]!.GetValue<int>(), profile["totalwinning"]!.GetValue<long>()));
    }

    [Fact]
    public async Task Joining_pays_the_entry_fee_from_the_promotional_credit_first_once_the_slot_and_the_balance_allow_it()
    {
        var (token, uid) = await NewPlayerAsync();
        await Service.CreditAsync(uid, 3000, CreditKind.Deposit);

        Assert.Equal("Slot not available", (await Client.MemberAsync("joinmatch", token, new { gsId = "nowhere" })).Message);
        Assert.Equal("Insufficient balance", (await Client.MemberAsync("joinmatch", token, new { gsId = "dear" })).Message);
        // Neither refusal may touch the wallet. It holds 300,000 paise of deposit and 100,000 of
        // promotional credit, 400,000 in all, against the 500,000 that dear costs.
        Assert.Equal(new WalletBalance(300_000, 100_000), await Service.BalancesAsync(uid));
        await JoinAsync(token, "quad");
        Assert.Equal(new WalletBalance(300_000, 100_000 - 2500), await Service.BalancesAsync(uid));
        await Service.CreditAsync(uid, 1525);
        await JoinAsync(token, "dear");
        // Before this join the wallet holds 300,000 + 97,500 + 152,500 = 550,000 paise. The fee of
        // 500,000 empties the promotional credit first and leaves 50,000 of the deposit.
        Assert.Equal(new WalletBalance(50_000, 0), await Service.BalancesAsync(uid));
        await Ledgers.AssertConsistentAsync(Service.Services.GetRequiredService<Database>());
    }

    [Fact]
    public async Task A_ticket_is_settled_by_the_service_alone_whatever_its_player_or_anyone_else_reports()
    {
        var (token, uid) = await NewPlayerAsync();
        var (thief, thiefUid) = await NewPlayerAsync();
        var matchId = await JoinAsync(token, "duo");

        // A stranger's report and the owner's report under the wrong slot get the same answer as a
        // match that does not exist.
        Assert.Equal("Unknown match", (await ReportAsync(thief, matchId, "duo", "1", "2", "18", "1")).Message);
        Assert.Equal("Unknown match", (await ReportAsync(token, matchId, "quad", "1", "4", "60", "1")).Message);
        Assert.Equal("The match is still being played", (await ReportAsync(token, matchId, "duo", "1", "2", "18", "1")).Message);
        // The player sends nothing: three missed turns drop them, and they are last.
        Service.Clock.Advance(TimeSpan.FromMinutes(2));
        // The match is over now, so the claim is compared with its result: first place is refused,
        // and second place with no prize is accepted.
        Assert.Equal("The report does not match the match's result", (await ReportAsync(token, matchId, "duo", "1", "2", "18", "1")).Message);
        Assert.Equal("Performance Added", (await ReportAsync(token, matchId, "duo", "2", "2", "0", "0")).Message);
        // Repeating an accepted report gets the same answer; the profile below must still count
        // one game.
        Assert.Equal("Performance Added", (await ReportAsync(token, matchId, "duo", "2", "2", "0", "0")).Message);

        Assert.Equal(100_000 - 1000, await Service.BalancePaiseAsync(uid));
        Assert.Equal(100_000, await Service.BalancePaiseAsync(thiefUid));
        // One game played and none won.
        Assert.Equal((1, 0), ((await Client.ProfileAsync(token))["totalgame"]!.GetValue<int>(), (await Client.ProfileAsync(token))["winMatch"]!.GetValue<int>()));
    }

    [Fact]
    public async Task The_results_list_comes_newest_first_with_the_services_places()
    {
        var (token, _) = await NewPlayerAsync();
        Assert.Empty((await Client.MemberAsync("getperfor", token)).Data!.AsArray());
        var matches = new List<string> { await JoinAsync(token, "quad") };
        // The joins stand a minute apart, so newest first can only mean trio, duo, quad.
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        matches.Add(await JoinAsync(token, "duo"));
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        matches.Add(await JoinAsync(token, "trio"));
        Service.Clock.Advance(TimeSpan.FromMinutes(15));
        // A look at each settles it, if the sweep has not already.
        foreach (var matchId in matches) await Client.SendAsync("/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}"}""");

        var reply = await Client.MemberAsync("getperfor", token);

        Assert.Equal("performance get successfully", reply.Message);
        // ToJsonString keeps the quotes of a JSON string, so these comparisons also require win,
        // amount, fee and position to be JSON numbers.
        var rows = reply.Data!.AsArray().Select(r => (r!["gsId"]!.GetValue<string>(), r["win"]!.ToJsonString(), r["amount"]!.ToJsonString(),
            r["fee"]!.ToJsonString(), r["position"]!.ToJsonString())).ToList();
        // The places are the last of three, two and four seats. The slots give 6 rupees for third
        // in trio and 2.5 for fourth in quad, yet a player dropped for not playing gets 0.
        Assert.Equal([("trio", "0", "0", "20", "3"), ("duo", "0", "0", "10", "2"), ("quad", "0", "0", "25", "4")], rows);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", reply.Data![0]!["createdAt"]!.GetValue<string>());
    }
}

public sealed class SqliteMatchTests : MatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresMatchTests : MatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
