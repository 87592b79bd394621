/*
 * Checks the withdrawal form from typing to the service's answer: which amounts and addresses make
 * the button usable, what is sent, and what an accepted or refused request shows. The button needs
 * a good amount and a good address together, so each rule is tested with the other field already
 * valid. The rule tests stop at the button, while the request tests also run frames, for the
 * withdrawal's answer and the profile read that follows it. Limits, balance and answer are
 * scripted when the home is built.
 */
namespace Marrowdice.Game.Tests.OnlineHome;

public class WithdrawalTests
{
    private const string Limits = """[{"String":"₹100 to ₹1000","minimum":100,"maximum":1000,"withdrawFee":5}]""";

    /// <summary>
    /// Unless a test passes its own answer, the service accepts the withdrawal with the id TX-9.
    /// The default balance of 500 lies below the upper limit of 1000, so there the balance is the
    /// tighter bound.
    /// </summary>
    private static OnlineHome Wallet(string? withdrawAnswer = null, int balance = 500) => new(
        profile: OnlineHome.Profile(balance),
        uiInfo: OnlineHome.UiInfo(minMax: Limits),
        answers: s => s.Answer(OnlineHome.Member + "withdraw", withdrawAnswer ?? """{"message":"Data Added Successfully","data":{"transactionId":"TX-9"}}"""));

    // The amount's rules against limits 100..1000 (inclusive) and a shown balance of ₹500, with a good address.
    public static TheoryData<string, bool> Amounts => new()
    {
        { "100", true }, { "500", true }, { "500.0", true }, { "99.99", false }, { "500.5", false }, { "", false },
        { "250,5", false }, { "12a", false }, { "-100", false }, { ".", false }, { "1e2", false },
    };

    /// <summary>
    /// Both ends count as inside: 100 is the minimum and 500 the whole balance. The text must be a
    /// plain decimal with a dot: 1e2 would be 100 and in range, yet it is refused, as is 250,5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void The_amount_must_lie_within_the_limits_and_the_shown_balance(string amount, bool usable)
    {
        using var home = Wallet();
        home.Home.enterUpiIdWithdraw!.Value = "asha.k@okbank";

        home.Home.enterAmountWithdraw!.Value = amount;

        AssertUsable(home, usable);
    }

    [Fact]
    public void The_upper_limit_counts_when_the_balance_is_above_it()
    {
        // ₹5000 puts the balance out of the way, so 1000 passes and 1000.5 fails by the upper
        // limit alone.
        using var home = Wallet(balance: 5000);
        home.Home.enterUpiIdWithdraw!.Value = "ab@cd";
        home.Home.enterAmountWithdraw!.Value = "1000";
        AssertUsable(home, true);
        home.Home.enterAmountWithdraw.Value = "1000.5";
        AssertUsable(home, false);
    }

    // The address test: 2 to 256 of digits, letters, dot and hyphen; one at sign; 2 to 64 letters.
    public static TheoryData<string, bool> Addresses => new()
    {
        { "ab@cd", true }, { "a.b-9@okicici", true }, { new string('a', 256) + "@bank", true }, { new string('a', 257) + "@bank", false },
        { "ab@" + new string('x', 64), true }, { "ab@" + new string('x', 65), false }, { "a@bank", false }, { "ab@c", false },
        { "ab@ok1", false }, { "ab@ok.in", false }, { "ab@ok-x", false }, { "ab@cd@ef", false }, { " ab@cd", false }, { "ab@cd ", false },
        { "", false }, { "äb@cd", false },
    };

    /// <summary>
    /// Nothing is trimmed or folded to make an address fit: a space at either end or a letter such
    /// as ä refuses it. The rule is checked both directly and through the button, which must agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_address_must_have_the_shape_of_a_UPI_address(string address, bool usable)
    {
        using var home = Wallet();
        home.Home.enterAmountWithdraw!.Value = "200";

        home.Home.enterUpiIdWithdraw!.Value = address;

        Assert.Equal(usable, home.Home.IsUPIFormatCorrect(address));
        AssertUsable(home, usable);
        // The two log lines follow from the address alone: ab@cd writes the first, ab@c writes
        // both, and an empty address writes neither, even though an amount has been typed.
        Assert.Equal(address.Length > 0, home.Game.Log.Messages.Contains("Empty nhi h"));
        Assert.Equal(address.Length > 0 && !usable, home.Game.Log.Messages.Contains("correct nhi h"));
    }

    // The field drops line breaks as they are typed; the rule itself must not take one at the end either.
    [Theory]
    [InlineData("ab@cd\n")]
    [InlineData("ab@cd\r\n")]
    [InlineData("ab@cd\n\n")]
    public void The_address_rule_refuses_a_line_break_at_the_end(string address)
    {
        using var home = Wallet();
        Assert.False(home.Home.IsUPIFormatCorrect(address));
    }

    [Fact]
    public void Before_the_limits_arrive_no_amount_above_0_can_be_withdrawn()
    {
        // The test gives this home no limits. 10 is well under the ₹500 balance and still refused,
        // so unknown limits block a withdrawal instead of letting it through.
        using var home = new OnlineHome(profile: OnlineHome.Profile(500));
        home.Home.enterUpiIdWithdraw!.Value = "ab@cd";
        home.Home.enterAmountWithdraw!.Value = "10";
        AssertUsable(home, false);
    }

    [Fact]
    public void An_accepted_withdrawal_shows_its_amount_and_id_empties_the_amount_and_reads_the_balance_again()
    {
        using var home = Wallet();
        home.ShowPage("Wallet");
        home.Home.enterAmountWithdraw!.Value = "100";
        home.Home.enterUpiIdWithdraw!.Value = "ab@cd";
        // 395 is 500 less the 100 withdrawn and the fee of 5. It is scripted before the click, so
        // the page can show it only by reading the profile again after the withdrawal.
        home.Server.Answer(OnlineHome.Member + "getprofile", OnlineHome.Profile(395));
        // Counted here so that the check below sees just the reads caused by the withdrawal,
        // however many opening the home and the page took.
        var asked = home.Asked("getprofile");

        home.Host.Click(home.Find("WithdrawButton"));
        home.Host.Frames(2);

        // The amount goes out as the text that was typed, not as a JSON number.
        Assert.Equal("""{"amount":"100","paymentMethod":"ab@cd"}""", home.Server.Requests.Single(r => r.Path.EndsWith("withdraw")).Body);
        Assert.True(home.Home.successWithdrawal!.ActiveSelf);
        Assert.Equal(("₹100", "TX-9"), (home.Home.successAmount!.Value, home.Home.successTxnId!.Value));
        Assert.Equal("₹395", home.Home.availableAmountWithdraw!.Value);
        Assert.Equal(asked + 1, home.Asked("getprofile"));
        // A second press files nothing: the amount is gone, and the button with it.
        Assert.Equal("", home.Home.enterAmountWithdraw.Value);
        AssertUsable(home, false);
        home.Home.successWithdrawal.SetActive(false);
        // Two ways to file again are tried, the grey button and a direct call, so the method must
        // refuse an empty amount by itself and not rely on the button.
        home.Host.Click(home.Find("WithdrawButton"));
        home.Home.withdrawAmount();
        home.Host.Frames(2);
        Assert.Single(home.Server.Requests, r => r.Path.EndsWith("withdraw"));
    }

    // Each row: the refusal; the log line it writes; the reason the player reads on the panel.
    [Theory]
    [InlineData("""{"message":"Your Old Request Is Pending"}""", "Old request pending", "Your Old Request Is Pending")]
    [InlineData("""{"message":"Insufficient balance"}""", "Else mai chla gya", "Insufficient balance")]
    [InlineData("""{"data":{}}""", "Else mai chla gya", "The withdrawal was refused.")]
    public void A_refused_withdrawal_shows_the_amount_and_the_reason_without_an_id(string answer, string logLine, string reason)
    {
        using var home = Wallet(answer);
        home.Home.enterAmountWithdraw!.Value = "150.5";
        home.Home.enterUpiIdWithdraw!.Value = "ab@cd";

        home.Home.withdrawAmount();
        home.Host.Frames(2);

        Assert.Equal("""{"amount":"150.5","paymentMethod":"ab@cd"}""", home.Server.Requests.Single(r => r.Path.EndsWith("withdraw")).Body);
        Assert.True(home.Home.failedWithdrawal!.ActiveSelf);
        // A refusal brings no transaction id, so the id's label is hidden instead of showing an
        // empty or earlier one.
        Assert.False(home.Home.successWithdrawal!.ActiveSelf || home.Home.failedTxnId!.GameObject.ActiveSelf);
        Assert.Equal("₹150.5", home.Home.failedAmount!.Value);
        // The service's message is shown word for word. An answer without one, as in the third
        // row, gets a general sentence, so the panel still gives a reason.
        Assert.Equal(reason, home.Find("FailedWithdrawal").GetComponentsInChildren<Text>().Single(t => t.Name == "Note").Value);
        Assert.Contains(logLine, home.Game.Log.Messages);
        // The refusal may come of a wallet that changed meanwhile: the profile is read again.
        Assert.Equal(2, home.Asked("getprofile"));
        // Unlike after a success, the typed amount stays, so the player can try again without
        // typing it anew.
        Assert.Equal("150.5", home.Home.enterAmountWithdraw.Value);
    }

    /// <summary>
    /// Checks the picture along with the state: the button swaps its sprite in code, so it could
    /// look usable while it is not, or the other way round.
    /// </summary>
    private static void AssertUsable(OnlineHome home, bool usable)
    {
        var button = home.Home.withdrawButton!;
        Assert.Equal(usable, button.Interactable);
        Assert.Same(usable ? home.Home.withdrawEnableImage : home.Home.withdrawDisableImage, button.GetComponent<Image>()!.Sprite);
    }
}
