/*
 * Checks how the answer to getuiinfo becomes cards, links, limits, banners and the player count,
 * and what makes the home ask for it again. The first load is finished when the OnlineHome
 * constructor returns, so it counts as one in Asked, and a test that wants a different second
 * answer replaces it afterwards. Reloads come from a countdown that runs out, a refresh every 60
 * seconds, a returning connection and a return from the background. The tests move the host's
 * clock by amounts chosen around those times, so a changed interval needs changed numbers here.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Home;
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class HomeConfigurationTests
{
    /// <summary>A slot as sent, and the card it should give.</summary>
    public sealed record SlotCase(string Slot, decimal[] Prizes, string SeatsLine, bool Overlay, string FirstLine, string SecondLine);

    // Prizes and winners by the whole-number test; availability by the JSON-written "active1" and "active".
    public static TheoryData<SlotCase> Slots => new()
    {
        new(OnlineHome.Slot(players: "4", first: "50", second: "0", third: "20", fourth: "0"), [50, 0, 20, 0], "4 PLAYERS . 2 WINNER", false, "", ""),
        new(OnlineHome.Slot(first: "0.5", second: "\"12.5\""), [0, 12.5m, 0, 0], "2 PLAYERS . 1 WINNER", false, "", ""),
        new(OnlineHome.Slot(active1: "0", active: "1"), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", true, "Play Again", "Tomorrow"),
        new(OnlineHome.Slot(active1: "\"0\"", active: "1"), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", false, "", ""),
        new(OnlineHome.Slot(active1: "1", active: "0", remain: "90"), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", true, "Play Again After ", "01:29 minutes"),
        new(OnlineHome.Slot(active1: "1", active: "\"1\"", remain: "3600"), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", true, "Play Again After ", "59:59 minutes"),
        new(OnlineHome.Slot(active: "0", remain: "6000"), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", true, "Play Again After ", "99:59 minutes"),
        new(OnlineHome.Slot(active: "0", remain: "\"6060\""), [18, 0, 0, 0], "2 PLAYERS . 1 WINNER", true, "Play Again After ", "100:59 minutes"),
        new(OnlineHome.Slot(players: "\"three\"", first: "{}", second: "[1]"), [0, 0, 0, 0], "three PLAYERS . 0 WINNER", false, "", ""),
    };

    /// <summary>
    /// Quotes matter for availability. A bare active1 of 0 with active 1 means tomorrow, while a
    /// quoted "0" leaves the card open. An active that is not a bare 1, even a quoted "1", starts
    /// the countdown. It shows one second less than was sent, and minutes do not roll over into
    /// hours: 6060 gives 6059 seconds, or 100:59. A prize of 0.5 counts as none, while a quoted
    /// 12.5 gives a prize and a winner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_gives_a_card_with_its_prizes_winners_and_availability(SlotCase c)
    {
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(c.Slot));

        var card = Assert.Single(home.Cards);
        var game = card.GetComponent<PlayGame>()!;
        Assert.Equal(c.Prizes, game.DistributedPrize);
        // The numbers are child positions in the card, so reordering its children breaks these
        // reads.
        Assert.Equal(("₹10", "5 Mins", "120+", c.SeatsLine), (TextAt(card, 1, 0), TextAt(card, 4, 1), TextAt(card, 6, 0), TextAt(card, 5)));
        Assert.Equal((10m, 5f, "s1"), (game.poolVal, game.gameTime, game.GameId));
        var overlay = card.Transform.GetChild(8).GameObject;
        Assert.Equal(c.Overlay, overlay.ActiveSelf);
        // The two lines are compared only while the overlay shows; the empty texts in the other
        // rows are not checked.
        if (c.Overlay) Assert.Equal((c.FirstLine, c.SecondLine), (TextAt(card, 8, 0), TextAt(card, 8, 1)));
        Assert.Equal("1432+ Players Online", home.Home.playersOnlineHome!.Value);
    }

    [Fact]
    public void A_countdown_shows_the_time_left_each_second_and_reloads_the_configuration_when_it_runs_out()
    {
        // Shorter than the 60-second refresh, which would start the countdowns afresh.
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(OnlineHome.Slot(active: "0", remain: "50")));
        var label = home.Cards[0].Transform.GetChild(8).GetChild(1).GameObject.GetComponent<Text>()!;
        // Replaced after the first load, so a card with the id "after" can only come from the
        // reload.
        home.Server.Answer(OnlineHome.Member + "getuiinfo", OnlineHome.UiInfo(OnlineHome.Slot(id: "after")));

        Assert.Equal("00:49 minutes", label.Value);
        // From 49 seconds left, 49 more bring the label to zero without a reload, as the single
        // request below shows.
        home.Host.AdvanceJumping(49);
        Assert.Equal("00:00 minutes", label.Value);
        Assert.Equal(1, home.Asked("getuiinfo"));
        // One more second ends the countdown, and the extra tenth makes sure that moment has
        // passed.
        home.Host.AdvanceJumping(1.1);

        Assert.Equal(2, home.Asked("getuiinfo"));
        Assert.Contains("Countdown complete!", home.Game.Log.Messages);
        Assert.Equal("after", Assert.Single(home.Cards).GetComponent<PlayGame>()!.GameId);
        Assert.Null(home.Host.Find("LoadingOverlay"));
    }

    [Fact]
    public void Links_limits_and_banners_come_from_the_answer_and_the_last_object_of_a_list_wins()
    {
        // Both objects hold all four links with different values, so a link taken from the first
        // one would show.
        const string social = """[{"instagram":"i1","rateUs":"r1","termscondition":"t1","privancyPolicy":"p1"},{"instagram":"i2","rateUs":"r2","termscondition":"t2","privancyPolicy":"p2"}]""";
        // The limits are read from a bare number and from a quoted one alike.
        const string minMax = """[{"String":"₹100 to ₹5000","minimum":100,"maximum":"5000","withdrawFee":2.5}]""";
        const string ads = """[{"image":"http://127.0.0.1:1/none.png","link":"https://example.com/a"},{"image":"","link":""}]""";
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(ads: ads, social: social, minMax: minMax));

        var h = home.Home;
        Assert.Equal(("i2", "r2", "t2", "p2"), (h.instagramLink, h.rateUsLink, h.termsAndConditionLink, h.privacyPolicyLink));
        Assert.Equal(("₹100 to ₹5000", 100m, 5000m, 2.5m), (h.minMaxAmountWithdraw!.Value, h.minWithdrawal, h.maxWithdrawal, h.withdrawalFee));
        Assert.Equal(["https://example.com/a", ""], h.advertisementsLink);
        home.Host.Frame();
        // The picture that cannot be fetched leaves its banner as it was.
        Assert.Equal("box 876x280 r40", h.adverstisements[0].Sprite!.Name);
        // The banner without a link keeps its place in the list, so positions still match, and
        // opening it does nothing. Only the second call adds an address.
        h.AdvertisementOpen(1);
        h.AdvertisementOpen(0);
        Assert.Equal(["https://example.com/a"], home.Game.Platform.Opened);
    }

    [Fact]
    public void Empty_lists_keep_the_cards_and_links_already_shown()
    {
        const string ads = """[{"image":"","link":"https://example.com/a"}]""";
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(OnlineHome.Slot(id: "kept"), ads: ads));
        // The lists are empty but the player count is new, which shows that each part of the
        // answer is applied on its own.
        home.Server.Answer(OnlineHome.Member + "getuiinfo",
            """{"message":"uiinfo get successfully","data":{"slots":[],"advertisement":[],"socialLink":[],"minMax":[],"onlineUsers":{"random":7}}}""");

        home.Home.getUiInfo();
        home.Host.Frames(2);

        Assert.Equal("kept", Assert.Single(home.Cards).GetComponent<PlayGame>()!.GameId);
        Assert.Equal(["https://example.com/a"], home.Home.advertisementsLink);
        Assert.Equal("7+ Players Online", home.Home.playersOnlineHome!.Value);
        Assert.Contains("Empty Slots Array", home.Game.Log.Messages);
        Assert.Contains("Empty Advertisement Array", home.Game.Log.Messages);
    }

    [Fact]
    public void An_answer_of_the_wrong_shape_is_logged_and_applied_as_far_as_it_reads()
    {
        // Each part is wrong in its own way: slots is an object, instagram is a list and
        // onlineUsers is a plain number. What can't be read becomes empty, so the count shows only
        // its "+", while rateUs beside the bad link is still taken.
        using var home = new OnlineHome(uiInfo:
            """{"message":"uiinfo get successfully","data":{"slots":{"id":"x"},"advertisement":"none","socialLink":[{"instagram":["i"],"rateUs":"r"}],"minMax":[7],"onlineUsers":3}}""");

        Assert.Empty(home.Cards);
        Assert.Equal(("", "r"), (home.Home.instagramLink, home.Home.rateUsLink));
        Assert.Equal("+ Players Online", home.Home.playersOnlineHome!.Value);
        Assert.Contains(home.Game.Log.At(LogLevel.Warning), m => m == "\"slots\" is not an array.");
        // The request itself succeeded, so the wrong shape must not be reported as a failed one.
        Assert.DoesNotContain(home.Game.Log.At(LogLevel.Error), m => m.Contains("getuiinfo"));
    }

    [Fact]
    public void An_expired_session_forgets_every_setting_and_goes_to_the_name_entry()
    {
        // The name is stored before the home opens, because the first answer already ends the
        // session.
        using var home = new OnlineHome(uiInfo: """{"message":"invalid/expired token"}""",
            before: g => g.Prefs.SetString("name", "Asha"));
        home.Host.Frames(2);

        Assert.Equal("LoginScene", home.Route[1]);
        Assert.Equal("", home.Game.Prefs.GetString("token"));
        Assert.False(home.Game.Prefs.HasKey("name"));
        // Reads 1 although the other settings are gone.
        Assert.Equal(1, home.Game.Prefs.GetInt("welcome"));
        // Goes past the 60-second refresh: the request count stays at one, so the refresh ended
        // with the home.
        home.Host.AdvanceJumping(65);
        Assert.Equal(1, home.Asked("getuiinfo"));
    }

    [Fact]
    public void Refreshes_started_twice_collapse_into_one_every_60_seconds()
    {
        using var home = new OnlineHome();
        home.Host.AdvanceJumping(10);
        // The connection has to be seen as lost for a frame before its return counts. The return
        // loads the configuration a second time, at about 10 seconds, and starts a second chain of
        // refreshes.
        home.Game.Platform.IsReachable = false;
        home.Host.Frame();
        home.Game.Platform.IsReachable = true;
        home.Host.Frames(2);
        Assert.Equal(2, home.Asked("getuiinfo"));

        home.Host.AdvanceJumping(190);

        // Renewals at 60 and 70 s (the second stops the first's chain), then every 60 s from 70: at 130 and 190 s.
        Assert.Equal(2 + 4, home.Asked("getuiinfo"));
        // Each refresh reads the wallet again too.
        Assert.Equal(2 + 4, home.Asked("getprofile"));
    }

    [Fact]
    public void Cards_rebuilt_by_a_refresh_stand_one_below_the_other_where_the_player_had_scrolled()
    {
        var slots = string.Join(",", Enumerable.Range(1, 4).Select(i => OnlineHome.Slot(id: $"s{i}")));
        using var home = new OnlineHome(uiInfo: OnlineHome.UiInfo(slots));
        // Lets the loading bar, which takes about five seconds, finish before the player scrolls.
        home.Host.Advance(5.2);
        var content = home.Home.slotsHolder!;
        var scrolled = content.AnchoredPosition + new Vector2(0, 150);
        content.AnchoredPosition = scrolled;

        // Brings the total to about 61 seconds, just past one refresh, so the cards have been
        // rebuilt once.
        home.Host.AdvanceJumping(56);

        var cards = home.Cards;
        Assert.Equal(["s1", "s2", "s3", "s4"], cards.Select(c => c.GetComponent<PlayGame>()!.GameId));
        var tops = cards.Select(c => c.Transform.AnchoredPosition.Y).ToList();
        // Y falls down the page, so each card must start at least one card height below the one
        // before it; a smaller step would mean that they overlap.
        Assert.All(tops.Zip(tops.Skip(1)), pair => Assert.True(pair.First - pair.Second >= cards[0].Transform.Size.Y, $"{pair.First} over {pair.Second}"));
        Assert.Equal(scrolled, content.AnchoredPosition);
    }

    [Fact]
    public void Coming_back_from_the_background_reloads_the_configuration_once()
    {
        using var home = new OnlineHome();
        home.Host.AdvanceJumping(5);

        // Time stays well under 60 seconds in total, so the timed refresh cannot account for the
        // second request.
        home.Host.StayInBackground(30);
        home.Host.Frames(2);
        // The game is already in the foreground, so this repeated notice must not cause another
        // load.
        home.Game.World.SetBackground(false, home.Host.Now + 100);
        home.Host.Frames(2);

        Assert.Equal(2, home.Asked("getuiinfo"));
        Assert.Null(home.Host.Find("LoadingOverlay"));
    }

    [Fact]
    public void A_reload_after_the_home_has_gone_writes_nothing_and_keeps_the_player_signed_in()
    {
        using var home = new OnlineHome();
        var oldCard = home.Cards[0];
        // Leaves the online home for another scene while its return from the background can still
        // trigger a request.
        SceneManager.LoadScene("home");
        home.Game.Prefs.SetString("name", "Asha");
        home.Host.Frames(2);
        // On a live home this answer would clear the token and open the name entry, so a kept
        // token and an unchanged scene show that it was dropped.
        home.Server.Answer(OnlineHome.Member + "getuiinfo", """{"message":"invalid/expired token"}""");

        home.Host.StayInBackground(5);
        home.Host.Frames(2);

        // The request is still sent after the home has gone; only its result has no effect.
        Assert.Equal(2, home.Asked("getuiinfo"));
        Assert.True(oldCard.IsDestroyed);
        Assert.Equal("home", SceneManager.ActiveSceneName);
        Assert.Equal("tok-H", home.Game.Prefs.GetString("token"));
    }
}
