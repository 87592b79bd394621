/*
 * Works the operator console through a headless browser and compares what its pages show with what
 * the running service has stored. Players and their matches are prepared through the game's own
 * requests, with PendingWithdrawalAsync leaving one withdrawal to act on. SignedInAsync then takes
 * a new operator through the first sign-in to the list of withdrawals, where most tests begin.
 * Code changes, limits and idle time are reached by advancing the service's clock instead of
 * waiting. The two subclasses at the end run the same tests on SQLite and on Postgres.
 */
using Marrowdice.Server.OperatorConsole;
using Marrowdice.Server.OperatorConsole.Pages.SignIn;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests.Console;

/// <summary>The operator console in a real browser: sign-in, paying a withdrawal, its form tokens, its limits, and a removed operator.</summary>
public abstract class ConsoleBrowserTests : ServiceTest
{
    // A player who left a ₹10 match of "duel-10" (a forfeit: no prize) and has a pending withdrawal of ₹200 (fee ₹5)
    // out of a ₹500 deposit.
    private async Task<(string Uid, string Transaction)> PendingWithdrawalAsync()
    {
        var (token, uid) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync("duel-10");
        Assert.Equal("Match left", (await script.LeaveAsync()).Message);
        // Credited after the match, so the ₹10 entry can only have come out of the starting
        // balance and the deposit is still whole when the withdrawal is made.
        await Service.CreditAsync(uid, 500, CreditKind.Deposit);
        var reply = await Client.MemberAsync("withdraw", token, new { amount = "200", paymentMethod = "asha@bank" });
        return (uid, reply.Data!["transactionId"]!.GetValue<string>());
    }

    /// <summary>
    /// Returns a session whose code app is set up, so CodeNow works on it. The caller disposes of
    /// it, which closes its browser context.
    /// </summary>
    private async Task<ConsoleSession> SignedInAsync(string name)
    {
        var (session, password) = await ConsoleSession.AddOperatorAsync(Service, name);
        await session.FirstSignInAsync(password);
        Assert.Equal("Pending withdrawals", await session.TextAsync("h1"));
        return session;
    }

    [Fact]
    public async Task An_operator_signs_in_with_a_one_time_code_and_pays_a_withdrawal()
    {
        var (uid, transaction) = await PendingWithdrawalAsync();
        await using var session = await SignedInAsync("meera");
        await session.ShootAsync("withdrawals.png");

        await session.Page.ClickAsync($"a[href='/confirm/pay/{transaction}']");
        await session.ShootAsync("confirm.png");
        await session.Page.ClickAsync("button:has-text('Mark paid')");

        Assert.Equal($"Withdrawal {transaction} marked paid.", await session.TextAsync(".notice"));
        Assert.Empty(await Service.Services.GetRequiredService<Withdrawals.WithdrawalBook>().PendingAsync());
        // In paise: the deposit of 50,000 less 20,000 withdrawn and the fee of 500 is 29,500. The
        // other part is the starting balance less the entry of 1,000.
        Assert.Equal(new WalletBalance(29_500, 99_000), await Service.BalancesAsync(uid));
        await session.Page.GotoAsync($"/players?q={uid}");
        await session.ShootAsync("player.png");
        // The third amount is the sum of the two parts: 295 + 990 = 1,285.
        Assert.Equal(["₹295", "₹990", "₹1,285"], await session.Page.Locator(".facts.money dd").AllTextContentsAsync());
        await session.Page.GotoAsync("/slots");
        await session.ShootAsync("slots.png");
        // The cells of all rows come as one list, so equality also proves that the table has a
        // single row. The match that was left brought in ₹10 and paid no prize, which leaves ₹10.
        Assert.Equal(["duel-10", "1", "₹10", "₹0", "₹10"], (await session.Page.Locator("tbody tr td").AllTextContentsAsync()).Skip(1));
        await session.Page.GotoAsync("/audit");
        await session.ShootAsync("audit.png");
        // Only the top row is read, so the payment must be listed above the entries made before
        // it.
        Assert.Equal(["meera", "127.0.0.1", "pay", transaction], (await session.Page.Locator("tbody tr").First.Locator("td").AllTextContentsAsync()).Skip(1).Take(4));

        // Signed in again later: the code app's next code is the second step; a code seen once, or a wrong one, is not.
        var usedCode = session.CodeNow();
        await session.Page.ClickAsync("button:has-text('Sign out')");
        await session.ShootAsync("signin.png");
        await session.SubmitPasswordAsync(ConsoleSession.NewPassword);
        await session.ShootAsync("code.png");
        // The test has not moved the clock since the first sign-in, so this is the same code that
        // was accepted then.
        await session.SubmitCodeAsync(usedCode);
        Assert.Equal("Wrong code.", await session.TextAsync(".error"));
        // One-time codes change every 30 seconds, so this step gives a code not used before. The
        // form still takes it after the wrong one, without the password being asked again.
        Service.Clock.Advance(TimeSpan.FromSeconds(30));
        await session.SubmitCodeAsync(session.CodeNow());
        Assert.Equal("Pending withdrawals", await session.TextAsync("h1"));

        // Thirty idle minutes end the session.
        Service.Clock.Advance(OperatorSessions.IdleLimit + TimeSpan.FromSeconds(1));
        // Asks for an inner page, to show that the ended session leads back to the sign-in page.
        await session.Page.GotoAsync("/audit");
        Assert.Equal("Sign in", await session.TextAsync("h1"));
    }

    /// <summary>
    /// The match is played to its end, then its replay page is checked against the state the player
    /// was given: the same seats, number of rolls and seed.
    /// </summary>
    [Fact]
    public async Task A_players_match_is_replayed_from_its_record_on_the_players_page()
    {
        var (token, uid) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync("duel-10");
        await script.PlayAsync();
        script.Wait();
        var data = (await script.StateAsync()).Data!;
        // The replay has to account for exactly as many rolls as the player's own events show.
        var rolls = data["events"]!.AsArray().Count(e => e!["kind"]!.GetValue<string>() == "rolled");
        await using var session = await SignedInAsync("ravi");

        await session.Page.GotoAsync($"/players?q={uid}");
        await session.Page.ClickAsync($"a[href='/replay/{script.MatchId}']");
        await session.ShootAsync("replay.png");

        Assert.Equal($"Replay of {script.MatchId}", await session.TextAsync("h1"));
        var replay = await session.TextAsync("pre.replay");
        foreach (var seat in script.Joined["seats"]!.AsArray()) Assert.Contains(seat!["uId"]!.GetValue<string>(), replay);
        Assert.Contains($"Dice check: all {rolls} rolls are HMAC-SHA256(seed, \"{LiveScript.ClientSeed}:{script.MatchId}:i\"); seed {data["seed"]}", replay);
        // The page's API request carries the cookies of its browser context, so the 404 is the
        // answer to a signed-in operator.
        Assert.Equal(404, (await session.Page.APIRequest.GetAsync("/replay/no-such-match")).Status);
    }

    [Fact]
    public async Task A_form_without_its_token_is_refused_and_changes_nothing()
    {
        var (_, transaction) = await PendingWithdrawalAsync();
        await using var session = await SignedInAsync("ravi");
        await session.Page.GotoAsync($"/confirm/pay/{transaction}");

        // Takes the hidden token out of the loaded form, so the click sends an otherwise complete
        // request from a session that is signed in.
        await session.Page.EvaluateAsync("document.querySelector('main form input[name=__RequestVerificationToken]').remove()");
        // The wait is set up before the click, so that a quick answer is not missed, and the
        // filter passes over responses to anything but the form's POST.
        var answer = await session.Page.RunAndWaitForResponseAsync(() => session.Page.ClickAsync("button:has-text('Mark paid')"),
            response => response.Request.Method == "POST");

        Assert.Equal(400, answer.Status);
        Assert.Equal(transaction, Assert.Single(await Service.Services.GetRequiredService<Withdrawals.WithdrawalBook>().PendingAsync()).TransactionId);
    }

    [Fact]
    public async Task Wrong_passwords_are_limited_per_operator_and_per_address()
    {
        var (session, password) = await ConsoleSession.AddOperatorAsync(Service, "kiran");
        await using var _ = session;
        // Each of these failures must still be answered as a wrong password; the refusal may only
        // begin with the attempt after the last of them.
        for (var i = 0; i < SignInLimits.PerOperator; i++)
        {
            await session.SubmitPasswordAsync("not the password");
            Assert.Equal(SignInModel.WrongPassword, await session.TextAsync(".error"));
        }

        // The right password is refused too, so guessing on past the limit reveals nothing.
        await session.SubmitPasswordAsync(password);
        Assert.Equal(SignInLimits.Refusal, await session.TextAsync(".error"));

        // Once the window has passed, the same one-time password works again and leads to the
        // choice of a new one.
        Service.Clock.Advance(SignInLimits.Window);
        await session.SubmitPasswordAsync(password);
        Assert.Equal("Choose a password", await session.TextAsync("h1"));

        // The address's own limit counts failures under any name.
        var (other, otherPassword) = await ConsoleSession.AddOperatorAsync(Service, "devi");
        await using var __ = other;
        // Each name fails just once, so the failures add up only under the address that all these
        // browsers share.
        for (var i = 0; i < SignInLimits.PerAddress; i++)
        {
            await using var guesser = (await ConsoleSession.AddOperatorAsync(Service, $"guess{i}")).Session;
            await guesser.SubmitPasswordAsync("wrong");
        }
        // This operator has no failure of their own, so the refusal can only come from the
        // address's count.
        await other.SubmitPasswordAsync(otherPassword);
        Assert.Equal(SignInLimits.Refusal, await other.TextAsync(".error"));
    }

    /// <summary>
    /// The confirmation page is opened before the removal, so the form sent afterwards has a valid
    /// token and only the operator is gone. The click must end at the sign-in page with the
    /// withdrawal still pending.
    /// </summary>
    [Fact]
    public async Task An_operator_removed_meanwhile_can_no_longer_act_from_a_session_already_open()
    {
        var (_, transaction) = await PendingWithdrawalAsync();
        await using var session = await SignedInAsync("sunil");
        await session.Page.GotoAsync($"/confirm/pay/{transaction}");

        // The result is asserted so that the test cannot go on with an operator who was not
        // removed.
        Assert.True(await Service.Services.GetRequiredService<Operators>().RemoveAsync("sunil", Actor.CommandLine()));
        await session.Page.ClickAsync("button:has-text('Mark paid')");

        Assert.Equal("Sign in", await session.TextAsync("h1"));
        Assert.Single(await Service.Services.GetRequiredService<Withdrawals.WithdrawalBook>().PendingAsync());
    }
}

public sealed class SqliteConsoleBrowserTests : ConsoleBrowserTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresConsoleBrowserTests : ConsoleBrowserTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
