/*
 * Checks how the home splits the wallet into a withdrawable and a promotional part, and how that
 * split rules the withdrawal form. The tests build a home with a scripted profile and limits, type
 * into the form's fields and read the button and the note under it. Where the wallet changes
 * later, the service's answer is replaced first and then something makes the home read the profile
 * again, because the home learns of a new balance by asking.
 */
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class WalletTests
{
    /// <summary>
    /// The maximum lies far above the ₹810 that can be withdrawn, so the two upper bounds can be
    /// told apart by their notes.
    /// </summary>
    private const string Limits = """[{"String":"₹100 to ₹10000","minimum":100,"maximum":10000,"withdrawFee":5}]""";

    // ₹1810 in the wallet: ₹810 of prizes, ₹1000 of starting credit.
    private static OnlineHome Wallet(Action<LoopbackBackend>? answers = null) => new(
        profile: Profile(balance: 1810, withdrawable: "810", promotional: "\"1000\""),
        uiInfo: UiInfo(minMax: Limits), answers: answers);

    [Fact]
    public void The_account_page_shows_the_wallet_and_its_two_parts_and_the_withdrawal_offers_only_the_withdrawable_one()
    {
        using var home = Wallet();

        Assert.Equal(("₹1810", "₹1810"), (home.Label("WalletAmountHome").Value, home.Label("WalletAmountAccount").Value));
        Assert.Equal(("Withdrawable ₹810", "Promotional ₹1000"), (home.Label("WithdrawableAccount").Value, home.Label("PromotionalAccount").Value));
        Assert.Equal("₹810", home.Label("AvailableAmountWithdraw").Value);
    }

    // Each row: the amount typed (with a good address), whether the button can be used, and what the note under it says.
    public static TheoryData<string, bool, string> Amounts => new()
    {
        { "810", true, "" },
        { "100", true, "" },
        { "810.01", false, "Only ₹810 is withdrawable: promotional credit is not." },
        { "1810", false, "Only ₹810 is withdrawable: promotional credit is not." },
        { "99.99", false, "The least you can withdraw is ₹100." },
        { "10000.5", false, "The most you can withdraw at once is ₹10000." },
        { "12a", false, "Type the amount in rupees, such as 150 or 150.50." },
        { "", false, "" },
    };

    /// <summary>
    /// The address is good and set first, so the amount alone decides. 1810 is the whole balance
    /// and still refused, as only 810 of it is withdrawable. 10000.5 breaks both upper bounds, and
    /// the note must name the maximum: that rule is judged before the withdrawable part. An empty
    /// amount greys the button without a note, since the player has done nothing wrong yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void The_withdraw_button_is_grey_above_the_withdrawable_part_and_below_the_minimum_and_says_why(string amount, bool usable, string note)
    {
        using var home = Wallet();
        home.Home.enterUpiIdWithdraw!.Value = "asha@okbank";

        home.Home.enterAmountWithdraw!.Value = amount;

        Assert.Equal(usable, home.Home.withdrawButton!.Interactable);
        Assert.Equal(note, home.Label("WithdrawNote").Value);
    }

    // Each row: what happens after the service's wallet has changed (a withdrawal failed by the operator gave ₹155 back).
    public static TheoryData<string> Moments => new() { "the wallet page is opened", "the home refreshes", "a withdrawal is refused" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_wallet_is_read_again_when_it_may_have_changed(string moment)
    {
        using var home = Wallet(s => s.Answer(Member + "withdraw", """{"message":"Your Old Request Is Pending"}"""));
        home.Host.Advance(5.2);
        // The ₹155 given back goes to the withdrawable part: 810 + 155 = 965 and 1810 + 155 =
        // 1965, with the promotional 1000 unchanged.
        home.Server.Answer(Member + "getprofile", Profile(balance: 1965, withdrawable: "965", promotional: "1000"));

        switch (moment)
        {
            case "the wallet page is opened":
                home.ShowPage("Wallet");
                break;
            case "the home refreshes":
                home.Host.AdvanceJumping(60);
                // An answer asked for at the very end of the jump needs these frames to arrive and
                // be shown.
                home.Host.Frames(2);
                break;
            default:
                home.Home.enterAmountWithdraw!.Value = "200";
                home.Home.enterUpiIdWithdraw!.Value = "asha@okbank";
                // Called directly, not through the button. The refusal itself has to set off the
                // new read, as nothing else here asks for the profile.
                home.Home.withdrawAmount();
                home.Host.Frames(3);
                break;
        }

        Assert.Equal(("₹1965", "₹965"), (home.Label("WalletAmountHome").Value, home.Label("AvailableAmountWithdraw").Value));
        Assert.Equal("Withdrawable ₹965", home.Label("WithdrawableAccount").Value);
        // Reading the wallet again must not leave the loading overlay covering the page.
        Assert.Null(home.Host.Find("LoadingOverlay"));
    }

    [Fact]
    public void A_new_profile_judges_the_typed_amount_again()
    {
        using var home = Wallet();
        home.Home.enterUpiIdWithdraw!.Value = "asha@okbank";
        home.Home.enterAmountWithdraw!.Value = "900";
        Assert.False(home.Home.withdrawButton!.Interactable);
        home.Server.Answer(Member + "getprofile", Profile(balance: 1965, withdrawable: "965", promotional: "1000"));

        // 900 is above the old 810 but within the new 965. The field is not touched again, so the
        // button can change only if the arriving profile judges the amount already typed.
        home.Api.StartCoroutine(home.Api.getProfile());
        home.Host.Frames(2);

        Assert.True(home.Home.withdrawButton.Interactable);
        Assert.Equal("", home.Label("WithdrawNote").Value);
    }

    [Fact]
    public void The_button_stays_grey_while_a_withdrawal_is_asked_for()
    {
        using var home = Wallet(s => s.Answer(Member + "withdraw", """{"message":"Your Old Request Is Pending"}"""));
        home.Home.enterUpiIdWithdraw!.Value = "asha@okbank";
        home.Home.enterAmountWithdraw!.Value = "200";
        var button = home.Home.withdrawButton!;

        // Both presses come before a frame has run, so the first request is still unanswered at
        // the second press. Without a guard, two withdrawals would be filed.
        button.Press();
        button.Press();
        home.Host.Frames(3);

        Assert.Single(home.Server.Requests, r => r.Path.EndsWith("withdraw"));
        // Refused, the amount stays, and the button can be used again.
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_profile_from_a_service_with_one_balance_lets_all_of_it_be_withdrawn()
    {
        // With no split in the answer, the whole ₹500 counts as withdrawable and the promotional
        // part as 0, so typing the full balance is allowed.
        using var home = new OnlineHome(profile: OneBalance(500), uiInfo: UiInfo(minMax: Limits));
        home.Home.enterUpiIdWithdraw!.Value = "asha@okbank";
        home.Home.enterAmountWithdraw!.Value = "500";

        Assert.True(home.Home.withdrawButton!.Interactable);
        Assert.Equal(("Withdrawable ₹500", "Promotional ₹0"), (home.Label("WithdrawableAccount").Value, home.Label("PromotionalAccount").Value));
    }

    /// <summary>
    /// Written out by hand so that the answer carries a balance and no withdrawable or promotional
    /// value. With the two dollar signs, single braces are plain JSON and the doubled ones insert
    /// the balance.
    /// </summary>
    private static string OneBalance(int balance) =>
        $$"""{"message":"user data get successfully","data":[{"firstName":"Asha","mobileNumber":"a@b.c","avatar":1,"uId":"U-1","balance":{{balance}},"totalwinning":0,"totalgame":0,"winMatch":0}]}""";
}
