/*
 * Exercises withdrawals and ad counting over HTTP, with the same tests run on each database
 * through the two subclasses at the end. A test signs up a new player, sends requests through
 * Client and compares the reply with what the store then holds. Service stands on the operator's
 * side: it marks withdrawals paid or failed, reads balances in paise and moves the clock. Requests
 * carry rupees, so 100 in a request is 10,000 in a balance check.
 */
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Tests;

/// <summary>
/// The test runner skips an abstract class, so these tests run only through subclasses that supply
/// Kind.
/// </summary>
public abstract class WithdrawalTests : ServiceTest
{
    private Task<Reply> WithdrawAsync(string token, string amount, string upi = "asha.k@okbank") =>
        Client.MemberAsync("withdraw", token, new { amount, paymentMethod = upi });

    // Each row: an amount and a UPI address; the refusal (none: accepted). Walks the limits (₹100 to ₹10000, inclusive),
    // the balance with the ₹5 fee on top (₹1000 to start), amounts that are not numbers and the address's shape.
    public static TheoryData<string, string, string?> Requests => new()
    {
        { "100", "asha.k@okbank", null },
        { "995", "asha.k@okbank", null },
        { "99.99", "asha.k@okbank", "Amount must be from ₹100 to ₹10000" },
        { "10000.01", "asha.k@okbank", "Amount must be from ₹100 to ₹10000" },
        { "995.01", "asha.k@okbank", "Insufficient balance" },
        { "996", "asha.k@okbank", "Insufficient balance" },
        { "0", "asha.k@okbank", "Amount must be a number above 0, with at most two decimal places" },
        { "-100", "asha.k@okbank", "Amount must be a number above 0, with at most two decimal places" },
        { "100.001", "asha.k@okbank", "Amount must be a number above 0, with at most two decimal places" },
        { "1e3", "asha.k@okbank", "Amount must be a number above 0, with at most two decimal places" },
        { "lots", "asha.k@okbank", "Amount must be a number above 0, with at most two decimal places" },
        { "100", "ab@cd", null },
        { "100", "a@cd", "UPI address is not valid" },
        { "100", "ab@c", "UPI address is not valid" },
        { "100", "ab@c1", "UPI address is not valid" },
        { "100", "ab@@cd", "UPI address is not valid" },
        { "100", " ab@cd", "UPI address is not valid" },
        { "100", new string('a', 256) + "@" + new string('b', 64), null },
        { "100", new string('a', 257) + "@bank", "UPI address is not valid" },
    };

    /// <summary>
    /// The rows also fix the order of the checks. "0" is under the minimum yet gets the message
    /// about numbers, so the format comes before the limits; 10000.01 exceeds the balance too yet
    /// gets the limits message, so the limits come before the balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_withdrawal_is_checked_and_takes_the_amount_and_the_fee_from_the_wallet(string amount, string upi, string? refusal)
    {
        var (token, uid) = await NewPlayerAsync();

        var reply = await WithdrawAsync(token, amount, upi);

        Assert.Equal(refusal ?? "Data Added Successfully", reply.Message);
        // In paise, with 500 for the fee: 100 takes 10,500, and 995 takes 99,500 + 500 = 100,000,
        // which empties the wallet exactly. A refused request must take nothing.
        var taken = refusal is null ? decimal.Parse(amount) * 100 + 500 : 0;
        Assert.Equal(100_000 - (long)taken, await Service.BalancePaiseAsync(uid));
        if (refusal is null) Assert.Matches("^TXN[0-9A-F]{16}$", reply.Data!["transactionId"]!.GetValue<string>());
        else Assert.Null(reply.Data);
    }

    [Fact]
    public async Task One_request_may_be_pending_and_a_failed_one_gives_the_money_back()
    {
        var (token, uid) = await NewPlayerAsync();
        var first = (await WithdrawAsync(token, "200")).Data!["transactionId"]!.GetValue<string>();

        // The wallet still holds ₹795 after the first request, enough for this one, so the refusal
        // comes from the pending request alone.
        Assert.Equal("Your Old Request Is Pending", (await WithdrawAsync(token, "100")).Message);
        Assert.True(await Service.MarkWithdrawalAsync(first, paid: false));
        // A settled withdrawal can't be settled again: the second mark returns false, and the full
        // balance below shows that the fee came back with the amount and nothing was taken anew.
        Assert.False(await Service.MarkWithdrawalAsync(first, paid: true));
        Assert.Equal(100_000, await Service.BalancePaiseAsync(uid));

        var second = (await WithdrawAsync(token, "300")).Data!["transactionId"]!.GetValue<string>();
        Assert.True(await Service.MarkWithdrawalAsync(second, paid: true));
        // The reverse order matters as well: failing a withdrawal already paid would hand the
        // player money that has been sent.
        Assert.False(await Service.MarkWithdrawalAsync(second, paid: false));
        Assert.Equal(100_000 - 30_500, await Service.BalancePaiseAsync(uid));
        // The profile gives the balance in rupees: 100,000 - 30,500 = 69,500 paise, which is 695.
        Assert.Equal(695, (await Client.ProfileAsync(token))["balance"]!.GetValue<long>());
        Assert.False(await Service.MarkWithdrawalAsync("TXN-none", paid: true));
    }

    [Fact]
    public async Task The_history_lists_the_players_own_withdrawals_newest_first_by_state()
    {
        var (token, _) = await NewPlayerAsync();
        var (other, _) = await NewPlayerAsync();
        var failed = (await WithdrawAsync(token, "100")).Data!["transactionId"]!.GetValue<string>();
        // Each withdrawal has to be settled before the next, since a second request is refused
        // while one is pending.
        await Service.MarkWithdrawalAsync(failed, paid: false);
        // Moving the clock gives each withdrawal its own time, without which "newest first" would
        // have no definite order.
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        var paid = (await WithdrawAsync(token, "150.5")).Data!["transactionId"]!.GetValue<string>();
        await Service.MarkWithdrawalAsync(paid, paid: true);
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        var pending = (await WithdrawAsync(token, "120")).Data!["transactionId"]!.GetValue<string>();
        // Another player's request, which must not show up in any of the lists below.
        await WithdrawAsync(other, "100");

        async Task<List<(string, string, string)>> History(string status)
        {
            var reply = await Client.MemberAsync("getwithdrawhistory", token, new { status });
            Assert.Equal("get withdraw history", reply.Message);
            // Comparing the raw JSON text also checks the form: totalAmount must be a bare number
            // such as 150.5, not a quoted string, and it leaves out the fee.
            return reply.Data!.AsArray().Select(r => (r!["transactionId"]!.GetValue<string>(), r["active"]!.ToJsonString(), r["totalAmount"]!.ToJsonString())).ToList();
        }

        // Status "7" matches no state and returns them all, while 0, 1 and 2 select pending, paid
        // and failed. A status that is not a number gets a 400.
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
        Assert.Equal("show and click must be 0 or 1", (await Client.MemberAsync("addad", token, new { show = "2", click = "0" })).Message);
        // The next event falls on another day and must open a new row instead of adding to the
        // first.
        Service.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("Data added", (await Client.MemberAsync("addad", token, new { show = "1", click = "1" })).Message);

        var counts = await Ledgers.QueryAsync<(string, long, long)>(Service, "SELECT day, shows, clicks FROM ad_events ORDER BY day");
        // Day one adds up to 1 + 1 + 0 shows and 0 + 0 + 1 clicks, the refused event with show "2"
        // adding nothing; day two has one of each.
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
