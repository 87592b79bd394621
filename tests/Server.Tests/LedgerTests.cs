/*
 * Plays a random mix of joins, match reports, withdrawals, credits and clock moves against a
 * running service, and then has Ledgers check the books. A seed fixes the draws, and two lists
 * carry state from step to step: open holds tickets joined but not yet reported, pending the
 * withdrawals not yet marked paid or failed. The test is inherited by the two sealed classes, so
 * each seed runs on both databases.
 */
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class LedgerTests : ServiceTest
{
    /// <summary>
    /// A thousand plays a day and no wait keep the slots from closing during the run; the balance
    /// of 1500 covers the dearer fee of 250 six times.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SlotsFile"] = SlotsFile.Write(new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0), new Slot("quad", 250, 10, 4, [600, 250, 100, 0], 1000, 0)),
        ["Server:StartingBalance"] = "1500",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task After_any_mix_of_joins_results_withdrawals_and_their_ends_every_movement_sums_to_zero(int seed)
    {
        var random = new Random(seed);
        var players = new List<(string Token, string Uid)>();
        for (var i = 0; i < 3; i++) players.Add(await NewPlayerAsync());
        // A deposit beside the promotional starting credit, so that some withdrawals go through from the start.
        foreach (var (_, uid) in players) await Service.CreditAsync(uid, 500, CreditKind.Deposit);
        var open = new List<(string Token, string MatchId, string Slot)>();
        var pending = new List<string>();
        for (var step = 0; step < 120; step++)
        {
            var (token, uid) = players[random.Next(players.Count)];
            // Two draws in six join. Draws 2 and 4 go to the default when their list is empty, so
            // such a step may credit a player and moves the clock instead.
            switch (random.Next(6))
            {
                case 0 or 1:
                    var slot = random.Next(2) == 0 ? "duo" : "quad";
                    var joined = await Client.MemberAsync("joinmatch", token, new { gsId = slot });
                    if (joined.Message == "Match joined") open.Add((token, joined.Data!["matchId"]!.GetValue<string>(), slot));
                    break;
                case 2 when open.Count > 0:
                    var ticket = open[random.Next(open.Count)];
                    // Removed before it is reported, so that no ticket is played or reported
                    // twice.
                    open.Remove(ticket);
                    // The match is played to its end, and then its player reports whatever it likes.
                    var script = new LiveScript(Client, Service, ticket.Token);
                    script.Follow(ticket.MatchId);
                    await script.PlayAsync();
                    script.Wait();
                    await script.StateAsync();
                    // The upper bound of Next is exclusive: places 1 to 2 for duo, 1 to 4 for
                    // quad.
                    var position = random.Next(1, ticket.Slot == "duo" ? 3 : 5);
                    // About one report in three claims 999, which neither slot pays; the others
                    // claim the prize of the drawn place, such as 250 for second in quad.
                    var amount = random.Next(3) == 0 ? "999" : (ticket.Slot, position) switch
                    {
                        ("duo", 1) => "18", ("quad", 1) => "600", ("quad", 2) => "250", ("quad", 3) => "100", _ => "0",
                    };
                    await Client.MemberAsync("addperfor", ticket.Token, new
                    {
                        win = amount == "0" ? "0" : "1", lose = amount == "0" ? "1" : "0", draw = "0", leave = "0", amount,
                        position = position.ToString(), players = ticket.Slot == "duo" ? "2" : "4", gsId = ticket.Slot, matchId = ticket.MatchId,
                    });
                    break;
                case 3:
                    // Draws 100 to 399; a refusal is accepted and simply isn't added to pending.
                    var withdrawn = await Client.MemberAsync("withdraw", token, new { amount = random.Next(100, 400).ToString(), paymentMethod = "pp@bank" });
                    if (withdrawn.Message == "Data Added Successfully") pending.Add(withdrawn.Data!["transactionId"]!.GetValue<string>());
                    break;
                case 4 when pending.Count > 0:
                    var id = pending[random.Next(pending.Count)];
                    pending.Remove(id);
                    await Service.MarkWithdrawalAsync(id, paid: random.Next(2) == 0);
                    break;
                default:
                    // Amounts run from 0.25 to 399.75 in quarters, so fractions of a rupee go
                    // through the books too.
                    if (random.Next(4) == 0) await Service.CreditAsync(uid, random.Next(1, 1600) / 4m, step % 2 == 0 ? CreditKind.Deposit : CreditKind.Promotional);
                    Service.Clock.Advance(TimeSpan.FromMinutes(random.Next(0, 8)));
                    break;
            }
        }

        await Ledgers.AssertConsistentAsync(Service.Services.GetRequiredService<Database>());
        var kinds = await Ledgers.QueryAsync<string>(Service, "SELECT DISTINCT kind FROM transfers");
        // A prize is paid only where the service's own result gives one.
        var won = (await Ledgers.QueryAsync<long>(Service, "SELECT COUNT(*) FROM tickets WHERE prize > 0")).Single() > 0;
        // Each seed has to bring about all these kinds, so changing the number of steps or the
        // order of the draws can fail this check although the books balance. The query promises no
        // order, so the kinds are sorted to match the ordinal order of the list.
        Assert.Equal(["credit", "entry-fee", .. won ? ["prize"] : Array.Empty<string>(), "promotional-credit", "starting-balance", "withdrawal", "withdrawal-failed", "withdrawal-fee", "withdrawal-fee-refund", "withdrawal-paid"],
            kinds.Order(StringComparer.Ordinal));
    }
}

public sealed class SqliteLedgerTests : LedgerTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresLedgerTests : LedgerTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
