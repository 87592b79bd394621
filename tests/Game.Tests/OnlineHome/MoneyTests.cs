/*
 * Checks how money and other numbers sent by the service reach the screen and the match
 * configuration, and how a typed amount goes back. Each case feeds its value into a home with
 * canned answers, then reads the labels, the static GameManager fields, the request body or the
 * warnings in the log. A value outside its sane range shows as a dash and is logged, while the
 * match configuration takes zero for an amount it cannot believe.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class MoneyTests
{
    // Each row: the fee and first prize as sent (JSON), as the card and the lobby show them, and as the match takes them
    // (none: not believed, so unknown on screen and nothing in the match configuration).
    public static TheoryData<string, string, decimal?> Amounts => new()
    {
        { "123456.78", "₹123456.78", 123456.78m },
        { "250000.25", "₹250000.25", 250000.25m },
        { "\"37.50\"", "₹37.5", 37.5m },
        { "10000000", "₹10000000", 10_000_000m },
        { "-1e+308", "₹—", null },
        { "1e308", "₹—", null },
        { "10000000.01", "₹—", null },
        { "-5", "₹—", null },
        { "\"NaN\"", "₹—", null },
    };

    /// <summary>
    /// The upper limit itself is accepted: 10000000 passes and 10000000.01, one paisa more, does
    /// not. Quoted numbers are read like plain ones, and trailing zeros go, so "37.50" shows as
    /// ₹37.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void Fees_and_prizes_keep_every_paisa_and_wild_ones_show_as_unknown(string sent, string shown, decimal? value)
    {
        using var home = new OnlineHome(uiInfo: UiInfo(Slot(rupees: sent, first: sent)));
        var card = Assert.Single(home.Cards);

        // Called directly, this fills GameManager and the lobby's labels with no wait for the
        // loading bar.
        card.GetComponent<PlayGame>()!.startLobby();

        Assert.Equal(shown, TextAt(card, 1, 0));
        Assert.Equal((value ?? 0, value ?? 0), (GameManager.PoolValue, GameManager.DistributedPrize[0]));
        // Winners are the prizes above zero; the slot's other three prizes are 0, so an unbelieved
        // first prize leaves none.
        Assert.Equal(value is null ? "2 PLAYERS . 0 WINNER" : "2 PLAYERS . 1 WINNER", TextAt(card, 5));
        // The lobby shows the configured prize and so ₹0, where the card shows a dash for the same
        // value.
        Assert.Equal("1st prize: " + (value is null ? "₹0" : shown), home.Home.lobby21stPrize!.Value);
        Assert.Equal(value is null, home.Game.Log.At(LogLevel.Warning).Any(m => m.StartsWith("\"rupees\" is not an amount")));
    }

    // Each row: the amount typed, the amount sent and shown; the wallet and the limits allow all of them.
    [Theory]
    [InlineData("250000.25", "250000.25")]
    [InlineData("123456.78", "123456.78")]
    [InlineData("100.50", "100.5")]
    public void A_withdrawal_sends_and_shows_the_amount_to_the_paisa(string typed, string sent)
    {
        // Balance and maximum lie above the largest row: the helper's default wallet of 1250 would
        // not cover 250000.25. The fee of 5 does not change the amount sent.
        using var home = new OnlineHome(profile: Profile(balance: 400_000),
            uiInfo: UiInfo(minMax: """[{"String":"₹100 to ₹500000","minimum":100,"maximum":500000,"withdrawFee":5}]"""),
            answers: s => s.Answer(Member + "withdraw", """{"message":"Data Added Successfully","data":{"transactionId":"TX-1"}}"""));
        home.Home.enterUpiIdWithdraw!.Value = "ab@cd";
        home.Home.enterAmountWithdraw!.Value = typed;
        Assert.True(home.Home.withdrawButton!.Interactable);

        home.Home.withdrawAmount();
        home.Host.Frames(2);

        Assert.Equal($$"""{"amount":"{{sent}}","paymentMethod":"ab@cd"}""", home.Server.Requests.Single(r => r.Path.EndsWith("withdraw")).Body);
        Assert.Equal("₹" + sent, home.Home.successAmount!.Value);
    }

    /// <summary>A value the service sent, the label that shows it (by name), what it shows and the start of the log line.</summary>
    public sealed record Wild(string Name, string? Profile, string? Slot, string Label, string Expected, string Logged)
    {
        /// <summary>
        /// xunit names each case by this text; the record's generated one would print every field.
        /// </summary>
        public override string ToString() => Name;
    }

    // Values outside any sane range are shown as unknown, and logged.
    public static TheoryData<Wild> WildValues => new()
    {
        new("a wait of 2147483647 minutes", null, Slot(active: "0", remain: "128849018820"), "wait", "—", "\"reminTime\" is not"),
        new("a negative wait", null, Slot(active: "0", remain: "-5"), "wait", "—", "\"reminTime\" is not"),
        new("a match of 1e9 minutes", null, Slot(time: "1e9"), "minutes", "— Mins", "\"time\" is not"),
        new("a negative balance", Profile(balance: -5), null, "wallet", "₹—", "\"balance\" is not"),
        new("1e308 players on a slot", null, Slot().Replace("\"random\":120", "\"random\":1e308"), "playing", "—+", "\"random\" is not"),
        new("a huge withdrawable part", Profile(withdrawable: "1e308"), null, "withdrawable", "Withdrawable ₹—", "\"withdrawable\" is not"),
        new("a negative promotional part", Profile(promotional: "-1"), null, "promotional", "Promotional ₹—", "\"promotional\" is not"),
    };

    /// <summary>
    /// In the first row 128849018820 seconds is 2147483647 × 60, so the wait in minutes is exactly
    /// the largest int. The slot helper has no parameter for "random", so that row edits the
    /// finished JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(WildValues))]
    public void Numbers_outside_a_sane_range_show_as_unknown_and_are_logged(Wild c)
    {
        // A null part falls back to the helper's normal answer, so the tested value is the only
        // odd one.
        using var home = new OnlineHome(profile: c.Profile, uiInfo: c.Slot is null ? null : UiInfo(c.Slot));

        // The last arm takes any label not named above it, so a new label needs an arm of its own
        // or it reads the promotional part.
        var shown = c.Label switch
        {
            "wait" => TextAt(home.Cards[0], 8, 1),
            "minutes" => TextAt(home.Cards[0], 4, 1),
            "playing" => TextAt(home.Cards[0], 6, 0),
            "wallet" => home.Home.walletAmountHome!.Value,
            "withdrawable" => home.Home.withdrawableAccount!.Value,
            _ => home.Home.promotionalAccount!.Value,
        };
        Assert.Equal(c.Expected, shown);
        Assert.Contains(home.Game.Log.At(LogLevel.Warning), m => m.StartsWith(c.Logged));
    }
}
