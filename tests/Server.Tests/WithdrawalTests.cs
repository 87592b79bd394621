/*
 * Tests of taking money out of a player's wallet, and of the advert counter, made through member
 * requests with the operator's marking called directly on the test service. A request takes the
 * amount and a fee of ₹5 at once from the withdrawable part; marking it paid makes that final, and
 * marking it failed returns both. Promotional credit is counted in the balance but cannot be
 * withdrawn. Requests and profiles are in rupees, while WalletBalance holds paise, withdrawable
 * part first, so ₹1000 appears as 100_000. Both subclasses at the end run all of it, one per
 * database kind.
 */
using System.Text.RegularExpressions;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class WithdrawalTests : ServiceTest
{
    private const string BadAmount = "Amount must be a number above 0, with at most two decimal places";

    /// <summary>
    /// The prize of ₹150 lets a single win cover the ₹100 minimum and the ₹5 fee, which the test of
    /// winnings relies on.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SlotsFile"] = SlotsFile.Write(new Slot("duo", 10, 5, 2, [150, 0, 0, 0], 100, 0)),
    };

    /// <summary>
    /// The amount travels as text, so that rows can send what no number type could hold; the
    /// default address is a valid one.
    /// </summary>
    private Task<Reply> WithdrawAsync(string token, string amount, string upi = "asha.k@okbank") =>
        Client.MemberAsync("withdraw", token, new { amount, paymentMethod = upi });

    /// <summary>A new player with ₹1000 of promotional credit and a deposit of that much beside it.</summary>
    private async Task<(string Token, string Uid)> DepositedPlayerAsync()
    {
        // The wallet ends at 100_000 paise in each part, so a withdrawal that wrongly drew on
        // promotional credit would show as a change in the second figure.
        var player = await NewPlayerAsync();
        await Service.CreditAsync(player.Uid, 1000, CreditKind.Deposit);
        return player;
    }

    // Each row: an amount and a UPI address; the status and the refusal (none: accepted). Walks the limits (₹100 to
    // ₹10000, inclusive), the withdrawable balance (₹1000, with ₹1000 of promotional credit beside it that does not
    // count) with the ₹5 fee on top, amounts that are not numbers of rupees (a 400) and the address's shape. Control
    // characters are written as escapes, so that the rows' names stay printable.
    public static TheoryData<string, string, int, string?> Requests => new()
    {
        { "100", "asha.k@okbank", 200, null },
        { "995", "asha.k@okbank", 200, null },
        { "995.000", "asha.k@okbank", 200, null },
        { "99.99", "asha.k@okbank", 200, "Amount must be from ₹100 to ₹10000" },
        { "10000.01", "asha.k@okbank", 200, "Amount must be from ₹100 to ₹10000" },
        { "995.01", "asha.k@okbank", 200, "Insufficient balance" },
        { "996", "asha.k@okbank", 200, "Insufficient balance" },
        { "1995", "asha.k@okbank", 200, "Insufficient balance" },
        { "0", "asha.k@okbank", 400, BadAmount },
        { "-100", "asha.k@okbank", 400, BadAmount },
        { "100.001", "asha.k@okbank", 400, BadAmount },
        { "100.0000000000000000000000000001", "asha.k@okbank", 400, BadAmount },
        { "100\u0000", "asha.k@okbank", 400, BadAmount },
        { "79228162514264337593543950335", "asha.k@okbank", 400, BadAmount },
        { "1e3", "asha.k@okbank", 400, BadAmount },
        { "lots", "asha.k@okbank", 400, BadAmount },
        { "100", "ab@cd", 200, null },
        { "100", "a@cd", 200, "UPI address is not valid" },
        { "100", "ab@c", 200, "UPI address is not valid" },
        { "100", "ab@c1", 200, "UPI address is not valid" },
        { "100", "ab@@cd", 200, "UPI address is not valid" },
        { "100", " ab@cd", 200, "UPI address is not valid" },
        { "100", "ab@cd\n", 200, "UPI address is not valid" },
        { "100", new string('a', 256) + "@" + new string('b', 64), 200, null },
        { "100", new string('a', 257) + "@bank", 200, "UPI address is not valid" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_withdrawal_is_checked_and_takes_the_amount_and_the_fee_from_the_withdrawable_balance(string amount, string upi, int status, string? refusal)
    {
        var (token, uid) = await DepositedPlayerAsync();
        (amount, upi) = (Regex.Unescape(amount), Regex.Unescape(upi));

        var reply = await WithdrawAsync(token, amount, upi);

        // Refusals by limit, balance or address come with status 200 and are told by their
        // message; a malformed amount gives 400.
        Assert.Equal((status, refusal ?? "Data Added Successfully"), ((int)reply.Status, reply.Message));
        // In paise, with 500 for the fee: "995.000" takes 99500 + 500 = 100000 and empties the
        // withdrawable part, which is why 995.01 is refused. A refused request must take nothing.
        var taken = refusal is null ? (long)(decimal.Parse(amount) * 100) + 500 : 0;
        Assert.Equal(new WalletBalance(100_000 - taken, 100_000), await Service.BalancesAsync(uid));
        if (refusal is null) Assert.Matches("^TXN[0-9A-F]{16}$", reply.Data!["transactionId"]!.GetValue<string>());
        else Assert.Null(reply.Data);
    }

    [Fact]
    public async Task A_new_account_cannot_withdraw_its_starting_credit_but_can_withdraw_what_it_wins_and_deposits()
    {
        var (token, uid) = await NewPlayerAsync();
        // Balance, withdrawable and promotional in rupees; the first is the sum of the other two.
        async Task<(long, long, long)> Profile()
        {
            var profile = await Client.ProfileAsync(token);
            return (profile["balance"]!.GetValue<long>(), profile["withdrawable"]!.GetValue<long>(), profile["promotional"]!.GetValue<long>());
        }

        Assert.Equal((1000, 0, 1000), await Profile());
        Assert.Equal("Insufficient balance", (await WithdrawAsync(token, "100")).Message);

        // Matches played until one is won: each costs its fee from the promotional credit, the win pays ₹150 withdrawable.
        var played = 0;
        // The increment also runs after the winning match, so played includes it and every fee is
        // counted. The limit of 20 ends a run of losses, and the profile check below then fails
        // for lack of the prize.
        for (var won = false; !won && played < 20; played++)
        {
            var script = new LiveScript(Client, Service, token);
            await script.JoinAsync("duo");
            await script.PlayAsync();
            script.Wait();
            // The player is the lone person at the table and so sits on seat 0; the match is won
            // when that seat holds the first place.
            won = (await script.StateAsync()).Data!["state"]!["places"]![0]!["seat"]!.GetValue<int>() == 0;
        }
        var promotional = 1000 - 10 * played;
        // With a win in the third match, promotional is 1000 - 30 = 970 and the profile reads
        // 1120, 150, 970: the fees came from the promotional part and the prize went to the
        // withdrawable one.
        Assert.Equal((promotional + 150, 150, promotional), await Profile());
        // One paisa too much: 145.01 + 5 exceeds the 150 won, while 145 + 5 uses it up exactly.
        Assert.Equal("Insufficient balance", (await WithdrawAsync(token, "145.01")).Message);
        var prize = (await WithdrawAsync(token, "145")).Data!["transactionId"]!.GetValue<string>();
        Assert.True(await Service.MarkWithdrawalAsync(prize, paid: true));
        Assert.Equal((promotional, 0, promotional), await Profile());

        // Credit given without a kind is promotional, so the withdrawal that follows is still
        // refused.
        await Service.CreditAsync(uid, 500);
        Assert.Equal("Insufficient balance", (await WithdrawAsync(token, "100")).Message);
        // 205 is the ₹200 to be withdrawn and its fee. The profile shows it gone while the request
        // is still pending, and the failed mark brings back all 205, fee included.
        await Service.CreditAsync(uid, 205, CreditKind.Deposit);
        var deposit = (await WithdrawAsync(token, "200")).Data!["transactionId"]!.GetValue<string>();
        Assert.Equal((promotional + 500, 0, promotional + 500), await Profile());
        Assert.True(await Service.MarkWithdrawalAsync(deposit, paid: false));
        Assert.Equal((promotional + 705, 205, promotional + 500), await Profile());
        // Checks the stored ledger after fees, a prize, credits, a paid and a failed withdrawal
        // have all passed through it.
        await Ledgers.AssertConsistentAsync(Service.Services.GetRequiredService<Database>());
    }

    [Fact]
    public async Task One_request_may_be_pending_and_a_failed_one_gives_the_money_back()
    {
        var (token, uid) = await DepositedPlayerAsync();
        var first = (await WithdrawAsync(token, "200")).Data!["transactionId"]!.GetValue<string>();

        // Enough money is left for this request, so the pending one is the sole reason for the
        // refusal.
        Assert.Equal("Your Old Request Is Pending", (await WithdrawAsync(token, "100")).Message);
        Assert.True(await Service.MarkWithdrawalAsync(first, paid: false));
        // A request is settled once: the second mark returns false and moves no money, in either
        // direction, as the balances after it show.
        Assert.False(await Service.MarkWithdrawalAsync(first, paid: true));
        Assert.Equal(new WalletBalance(100_000, 100_000), await Service.BalancesAsync(uid));

        var second = (await WithdrawAsync(token, "300")).Data!["transactionId"]!.GetValue<string>();
        Assert.True(await Service.MarkWithdrawalAsync(second, paid: true));
        Assert.False(await Service.MarkWithdrawalAsync(second, paid: false));
        // The 30_500 paise are ₹300 and the ₹5 fee, leaving ₹695 withdrawable; with ₹1000
        // promotional the profile shows 1695.
        Assert.Equal(new WalletBalance(100_000 - 30_500, 100_000), await Service.BalancesAsync(uid));
        Assert.Equal(1695, (await Client.ProfileAsync(token))["balance"]!.GetValue<long>());
        Assert.False(await Service.MarkWithdrawalAsync("TXN-none", paid: true));
    }

    [Fact]
    public async Task The_history_lists_the_players_own_withdrawals_newest_first_by_state()
    {
        var (token, _) = await DepositedPlayerAsync();
        var (other, _) = await DepositedPlayerAsync();
        var failed = (await WithdrawAsync(token, "100")).Data!["transactionId"]!.GetValue<string>();
        // Each request must be settled before the next is made, as a second one is refused while
        // the first is pending. The last stays open to give the history its pending row.
        await Service.MarkWithdrawalAsync(failed, paid: false);
        // Moves the clock so that the requests have different times and "newest first" has one
        // right answer.
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        var paid = (await WithdrawAsync(token, "150.5")).Data!["transactionId"]!.GetValue<string>();
        await Service.MarkWithdrawalAsync(paid, paid: true);
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        var pending = (await WithdrawAsync(token, "120")).Data!["transactionId"]!.GetValue<string>();
        // Another player's request, which must not appear in any of the lists below.
        await WithdrawAsync(other, "100");

        async Task<List<(string, string, string)>> History(string status)
        {
            var reply = await Client.MemberAsync("getwithdrawhistory", token, new { status });
            Assert.Equal("get withdraw history", reply.Message);
            // ToJsonString keeps the form of the value, so a number sent as text would show its
            // quotes and fail. The amount is listed without the fee.
            return reply.Data!.AsArray().Select(r => (r!["transactionId"]!.GetValue<string>(), r["active"]!.ToJsonString(), r["totalAmount"]!.ToJsonString())).ToList();
        }

        // The status is a filter: 0 pending, 1 paid, 2 failed. Another number, here 7, lists all
        // of them, while text that is not a number gives 400.
        Assert.Equal([(pending, "0", "120"), (paid, "1", "150.5"), (failed, "2", "100")], await History("7"));
        Assert.Equal([(pending, "0", "120")], await History("0"));
        Assert.Equal([(paid, "1", "150.5")], await History("1"));
        Assert.Equal([(failed, "2", "100")], await History("2"));
        Assert.Equal(400, (int)(await Client.MemberAsync("getwithdrawhistory", token, new { status = "paid" })).Status);
    }

    [Fact]
    public async Task Ad_events_are_counted_per_player_and_day()
    {
        var (token, _) = await NewPlayerAsync();

        Assert.Equal("Data added", (await Client.MemberAsync("addad", token, new { show = "1", click = "0" })).Message);
        Assert.Equal("Data added", (await Client.MemberAsync("addad", token, new { show = "1", click = "0" })).Message);
        Assert.Equal("Data added", (await Client.MemberAsync("addad", token, new { show = "0", click = "1" })).Message);
        // A refused request must add nothing, or the first day's totals below would be higher.
        Assert.Equal("show and click must be 0 or 1", (await Client.MemberAsync("addad", token, new { show = "2", click = "0" })).Message);
        Service.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("Data added", (await Client.MemberAsync("addad", token, new { show = "1", click = "1" })).Message);

        // The first day sums to 1 + 1 + 0 = 2 shows and 0 + 0 + 1 = 1 click in one row, and the
        // advanced clock opens a second row with 1 and 1. The query does not filter by player, so
        // it needs a table without anyone else's events.
        var counts = await Ledgers.QueryAsync<(string, long, long)>(Service, "SELECT day, shows, clicks FROM ad_events ORDER BY day");
        Assert.Equal([2L, 1L], counts.Select(c => c.Item2));
        Assert.Equal([1L, 1L], counts.Select(c => c.Item3));
    }
}

public sealed class SqliteWithdrawalTests : WithdrawalTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresWithdrawalTests : WithdrawalTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
