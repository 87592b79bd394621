/*
 * Checks that Enter in a text field does what the form's button does, and only when the form may
 * be sent. Each test gives the server a prepared answer, works the page with clicks and keys, and
 * then reads the requests the server received.
 */
namespace Marrowdice.Game.Tests.OnlineHome;

public class EnterSubmitTests
{
    [Fact]
    public void Enter_in_the_name_editor_saves_as_its_button_does_and_not_while_the_name_is_unchanged()
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "updateprofile", """{"message":"User Profile updated successfully"}"""));
        home.ShowPage("Profile");
        home.Host.Click(home.Find("EditNameButton"));
        // The editor opens with the name unchanged, so this Enter must send nothing and leave the
        // panel open.
        home.Host.Key(Key.Enter);
        Assert.True(home.Home.editPanel!.ActiveSelf);
        Assert.Equal(0, home.Asked("updateprofile"));

        home.Host.Click(home.Home.editInputName!.GameObject);
        home.Host.Type("Ravi");
        home.Host.Key(Key.Enter);
        // Gives the request and its answer time to pass before the panel is checked.
        home.Host.Frames(2);

        Assert.Equal("""{"firstName":"Ravi"}""", home.Server.Requests.Last(r => r.Path.EndsWith("updateprofile")).Body);
        Assert.False(home.Home.editPanel.ActiveSelf);
    }

    // Which field Enter is pressed in; the other one is filled first.
    [Theory]
    [InlineData("amount")]
    [InlineData("address")]
    public void Enter_in_either_withdrawal_field_withdraws_once_the_form_is_good(string field)
    {
        using var home = new OnlineHome(
            profile: OnlineHome.Profile(500),
            uiInfo: OnlineHome.UiInfo(minMax: """[{"String":"₹100 to ₹1000","minimum":100,"maximum":1000,"withdrawFee":5}]"""),
            answers: s => s.Answer(OnlineHome.Member + "withdraw", """{"message":"Data Added Successfully","data":{"transactionId":"TX-9"}}"""));
        home.ShowPage("Wallet");
        // Enter is pressed in the typed field in both rounds; the other stays empty for the first.
        var (typed, other) = field == "amount"
            ? (home.Home.enterAmountWithdraw!, home.Home.enterUpiIdWithdraw!)
            : (home.Home.enterUpiIdWithdraw!, home.Home.enterAmountWithdraw!);
        home.Host.Click(typed.GameObject);
        // 100 is exactly the minimum set above, so the lower limit itself must be accepted.
        home.Host.Type(field == "amount" ? "100" : "ab@cd");
        home.Host.Key(Key.Enter);
        Assert.Equal(0, home.Asked("withdraw"));

        other.Value = field == "amount" ? "ab@cd" : "100";
        // Clicks the first field again so that the second Enter is pressed there.
        home.Host.Click(typed.GameObject);
        home.Host.Key(Key.Enter);
        home.Host.Frames(2);

        // Single also proves that the first, incomplete attempt sent no request.
        Assert.Equal("""{"amount":"100","paymentMethod":"ab@cd"}""", home.Server.Requests.Single(r => r.Path.EndsWith("withdraw")).Body);
    }
}
