/*
 * Checks how the home screen turns the service's history answers into rows, and what its share,
 * mail and link buttons hand to the platform. Each test opens its own OnlineHome with prepared
 * answers keyed by request path, then clicks a button or calls the home's method and runs frames
 * so that the answer is applied. Rows are read by child position, so the order of children in a
 * row matters here. Opened addresses gather in order in Platform.Opened, and copied text lands in
 * Platform.Text.
 */
using Marrowdice.Engine.Logging;
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class HistoryAndSharingTests
{
    /// <summary>
    /// The keys are matched as spelled here, "privancyPolicy" included: the link test below expects
    /// the address under each of them to open.
    /// </summary>
    private const string Social = """[{"instagram":"https://example.com/i","rateUs":"https://example.com/store","termscondition":"https://example.com/t","privancyPolicy":"https://example.com/p"}]""";

    [Fact]
    public void The_match_history_shows_won_and_lost_rows_by_the_text_of_win()
    {
        // Only a win whose text is 1 counts, as a number or in quotes, so "true" gives a lost row.
        // Amounts may come in either form too, and the date is shown as sent, even when it is just
        // "x".
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "getperfor",
            """{"message":"performance get successfully","data":[{"win":1,"createdAt":"2024-05-02","amount":90},{"win":"true","createdAt":"2024-05-01","amount":"0"},{"win":"1","createdAt":"x","amount":37.5}]}"""));
        home.ShowPage("Wallet");

        home.Host.Click(home.Find("MatchHistoryButton"));
        home.Host.Frame();

        var rows = Rows(home.Home.matchHistoryHolder!);
        Assert.Equal(["MatchWonRow", "MatchLostRow", "MatchWonRow"], rows.Select(r => r.Name));
        Assert.Equal([("2024-05-02", "90"), ("2024-05-01", "0"), ("x", "37.5")], rows.Select(r => (TextAt(r, 2), TextAt(r, 3))));
        // The list and the empty note exclude each other, so both are checked.
        Assert.True(home.Home.matchHistoryList!.ActiveSelf);
        Assert.False(home.Home.noMatchHistory!.ActiveSelf);
    }

    // Each row: a past match as the service sends it; the prize and the line under the result that the player reads.
    [Theory]
    [InlineData("""{"win":1,"createdAt":"d","amount":10,"fee":25,"position":3,"players":4,"gsId":"quad"}""", "10", "3rd of 4 · entry fee ₹25")]
    [InlineData("""{"win":1,"createdAt":"d","amount":90.5,"fee":"37.50","position":"1","players":2}""", "90.5", "1st of 2 · entry fee ₹37.5")]
    [InlineData("""{"win":0,"createdAt":"d","amount":0,"fee":10,"position":2,"players":2}""", "0", "2nd of 2 · entry fee ₹10")]
    [InlineData("""{"win":1,"createdAt":"d","amount":-1e308,"fee":1e308,"position":2147483647,"players":"many"}""", "—", "— of — · entry fee ₹—")]
    [InlineData("""{"win":1,"createdAt":"d","amount":10}""", "10", "— of — · entry fee ₹—")]
    public void A_history_row_shows_the_place_the_entry_fee_and_the_prize(string row, string prize, string details)
    {
        // A field that is absent or cannot be used becomes a dash and the row still shows. In the
        // fourth case the amount and fee of 1e308 size lie far beyond what a decimal can hold, and
        // "many" is no number. A fee of "37.50" loses its trailing zero and reads 37.5.
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "getperfor",
            """{"message":"performance get successfully","data":[""" + row + "]}"));

        home.Home.OpenMatchHistory();
        home.Host.Frame();

        var shown = Assert.Single(Rows(home.Home.matchHistoryHolder!));
        Assert.Equal((prize, details), (TextAt(shown, 3), TextAt(shown, 5)));
    }

    [Fact]
    public void An_empty_history_shows_its_note_and_leaves_the_old_rows_hidden_with_the_list()
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "getperfor",
            """{"message":"performance get successfully","data":[{"win":1,"createdAt":"d","amount":9}]}"""));
        home.Home.OpenMatchHistory();
        home.Host.Frame();
        // Replaced only after the first answer has filled the list, so that the second opening
        // meets an old row.
        home.Server.Answer(OnlineHome.Member + "getperfor", """{"message":"performance get successfully","data":[]}""");

        home.Home.OpenMatchHistory();
        home.Host.Frame();

        // The empty answer does not clear the holder: the old row stays in it and is out of sight
        // only because the list above it is inactive.
        Assert.Single(Rows(home.Home.matchHistoryHolder!));
        Assert.False(home.Home.matchHistoryList!.ActiveSelf);
        Assert.True(home.Home.noMatchHistory!.ActiveSelf);
    }

    [Fact]
    public void The_withdrawal_history_shows_pending_paid_and_failed_rows_and_skips_other_states()
    {
        // The state picks the row: 0 pending, 1 paid, 2 failed, as a number or in quotes. State 3
        // gives no row, so five entries make four rows. The last amount is too large for a decimal
        // and shows a dash, but its row is kept.
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "getwithdrawhistory",
            """{"message":"get withdraw history","data":[{"active":0,"createdAt":"d0","totalAmount":"200","transactionId":"T0"},{"active":3,"createdAt":"d3","totalAmount":"1","transactionId":"T3"},{"active":1,"createdAt":"d1","totalAmount":500,"transactionId":"T1"},{"active":"2","createdAt":"d2","totalAmount":"150","transactionId":"T2"},{"active":1,"createdAt":"d4","totalAmount":-1e308,"transactionId":"T4"}]}"""));
        home.ShowPage("Wallet");

        home.Host.Click(home.Find("WithdrawHistoryButton"));
        home.Host.Frame();

        var rows = Rows(home.Home.withdrawHistoryHolder!);
        Assert.Equal(["WithdrawPendingRow", "WithdrawPaidRow", "WithdrawFailedRow", "WithdrawPaidRow"], rows.Select(r => r.Name));
        // Several indexes form a path down the children: (0, 2) is the third child of the row's
        // first child.
        Assert.Equal([("d0", "200", "T0"), ("d1", "500", "T1"), ("d2", "150", "T2"), ("d4", "—", "T4")], rows.Select(r => (TextAt(r, 0, 2), TextAt(r, 0, 5), TextAt(r, 1, 1))));
        Assert.Equal("""{"status":"3"}""", home.Server.Requests.Single(r => r.Path.EndsWith("getwithdrawhistory")).Body);
    }

    [Fact]
    public void The_invitations_carry_the_referral_code_and_the_store_link()
    {
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(social: Social));
        // Set after the home has loaded, which shows that the messages read the code when they are
        // built.
        home.Api.playerInfo.referredCode = "ASHA7";

        Assert.Equal("I invite you to play marrowdice with me Please use my refferal code ASHA7. Get the app from the link below. \nCheers\n\nhttps://example.com/store",
            home.Home.ShareMessage());
        Assert.Equal("I invite you to play Marrowdice with me. Please use my referral code: ASHA7. Get the app from the link below:\n\nhttps://example.com/store",
            home.Home.WhatsAppMessage());
        // With no code the invitation is still built, with nothing between the colon and the full
        // stop.
        home.Api.playerInfo.referredCode = "";
        Assert.StartsWith("I invite you to play Marrowdice with me. Please use my referral code: . Get", home.Home.WhatsAppMessage());
    }

    [Fact]
    public void The_general_share_copies_the_invitation_opens_a_mail_draft_and_waits_for_the_focus()
    {
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(social: Social));
        home.ShowPage("Account");
        // The share stays in progress until the game has the focus again, so taking the focus away
        // first keeps it open during the clicks that follow.
        home.Game.World.SetFocus(false);

        home.Host.Click(home.Find("ShareButton"));
        home.Host.Click(home.Find("ShareButton"));
        home.Host.Click(home.Find("WhatsAppButton"));

        Assert.Equal(home.Home.ShareMessage(), home.Game.Platform.Text);
        // Three clicks give one address: the second share is ignored while the first one waits,
        // and WhatsApp is not among the installed apps here.
        var mail = Assert.Single(home.Game.Platform.Opened);
        Assert.StartsWith("mailto:?subject=I+invite+you+to+play+marrowdice+with+me&body=I+invite+you", mail);
        // The body is form-encoded with lower-case hex: a space becomes +, a line break %0a, and
        // the colon and slashes of the link %3a and %2f.
        Assert.Contains("%0aCheers%0a%0ahttps%3a%2f%2fexample.com%2fstore", mail);
        Assert.True(home.Find("ResponsePanel").ActiveSelf);
        // The return of the focus is what ends the wait; without it isProcessing would stay set
        // and block later shares.
        home.Game.World.SetFocus(true);
        home.Host.Frames(2);
        Assert.False(home.Home.isProcessing);
    }

    // Each row: whether WhatsApp is installed; what its button opens (none: the error is logged instead).
    [Theory]
    [InlineData(true, "whatsapp://send?text=I+invite+you+to+play+Marrowdice+with+me.+Please+use+my+referral+code%3a+.+Get+the+app+from+the+link+below%3a%0a%0a")]
    [InlineData(false, null)]
    public void The_WhatsApp_share_opens_the_app_only_when_it_is_installed(bool installed, string? opened)
    {
        // No social links and no referral code are given, so the expected text has a gap after
        // "code:" and ends with two line breaks and no link.
        using var home = new OnlineHome();
        if (installed) home.Game.Platform.InstalledApps.Add("com.whatsapp");

        home.Home.ShareTextWhatsapp();
        home.Host.Frame();
        // The general share must still work after the WhatsApp one, whether or not that opened
        // anything. It adds one address, which makes two with the app installed and one without.
        home.Home.ShareText();

        Assert.Equal(opened is null ? 1 : 2, home.Game.Platform.Opened.Count);
        if (opened is not null) Assert.Equal(opened, home.Game.Platform.Opened[0]);
        Assert.Equal(!installed, home.Game.Log.At(LogLevel.Error).Contains("WhatsApp is not installed on this device."));
    }

    [Fact]
    public void The_mail_and_link_buttons_open_their_addresses()
    {
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(social: Social));
        home.ShowPage("Account");

        // The click order is the order of the expected list. The first two open mail drafts, the
        // next two open pages from the game's default settings, and the last four open the links
        // the service sent.
        foreach (var button in new[] { "ContactButton", "SupportButton", "TermsButton", "PrivacyButton", "InstagramButton", "RateUsButton", "GameTermsButton", "PrivacyLinkButton" })
            home.Host.Click(home.Find(button));

        Assert.Equal(
        [
            "mailto:contact@marrowdice.example?subject=Influencer&body=Enter+Your+Query+Here",
            "mailto:support@marrowdice.example?subject=Support&body=Enter+Your+Query+Here",
            GameSettings.Defaults[GameSettings.TermsOfUsePage]!, GameSettings.Defaults[GameSettings.PrivacyPage]!,
            "https://example.com/i", "https://example.com/store", "https://example.com/t", "https://example.com/p",
        ], home.Game.Platform.Opened);
    }

    /// <summary>
    /// Leaves out destroyed objects still listed under the holder, which would otherwise be counted
    /// as rows.
    /// </summary>
    private static List<GameObject> Rows(Transform holder) => holder.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToList();
}
