/*
 * Drives the lobby of the online home from a card's play button to the cash match, and checks the
 * shine on the cards. Tests build a home through Home, whose ticket answer decides the outcome at
 * once, through Queue, whose ticket keeps waiting, or directly; PressPlay then opens the lobby and
 * the test moves the headless clock. Results are read from the scene, the requests the server
 * received, the route of loaded scenes and the static GameManager fields. The waits hang together:
 * a 10 s draw settles at 10.1 s and the match scene opens about two seconds later.
 */
using Marrowdice.Engine.Tweening;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.OnlineHome;

public class LobbyTests
{
    /// <summary>
    /// A ticket with a matchId and no ticketId is already a match, so the home plays out a search
    /// of the drawn length.
    /// </summary>
    private static string Joined => """{"message":"Match joined","data":{"matchId":"M-77"}}""";

    // A service's queue: the ticket waits for persons, and a give-up pays the fee back.
    private const string Match = "/api/v1/match/";
    /// <summary>
    /// A ticketId without a matchId means the table is still to be found, which makes the home ask
    /// the search endpoint again and again.
    /// </summary>
    private const string Waiting = """{"message":"Match joined","data":{"ticketId":"T-5","searchEndsAt":0,"found":[]}}""";

    /// <summary>
    /// The canned search answer never finds a table, so the ticket waits until the test gives it up
    /// or replaces that answer. The random script is handed over before the home opens, so its
    /// order must match the home's own order of draws.
    /// </summary>
    private static OnlineHome Queue(string slot) => new(
        uiInfo: OnlineHome.UiInfo(slot),
        answers: s => s.Answer(OnlineHome.Member + "joinmatch", Waiting)
            .Answer(Match + "search", """{"message":"Searching for players","code":"searching","data":{"ticketId":"T-5","searchEndsAt":0,"found":[]}}""")
            .Answer(Match + "giveup", """{"message":"Search given up","code":"given-up"}"""),
        before: g => g.Random.Script(10, 16, 10));

    /// <summary>
    /// The third scripted value is the search length in seconds; the two before it are used up by
    /// earlier draws.
    /// </summary>
    private static OnlineHome Home(string slot, string join, int lobbyTime = 10) => new(
        uiInfo: OnlineHome.UiInfo(slot),
        answers: s => s.Answer(OnlineHome.Member + "joinmatch", join),
        before: g => g.Random.Script(10, 16, lobbyTime));

    private static void PressPlay(OnlineHome home)
    {
        // Waits out the loading bar first. Child 7 of a card is its play button, so a change in
        // the order of the card's children breaks the click.
        home.Host.Advance(5.2);
        home.Host.Click(home.Cards[0].Transform.GetChild(7).GameObject);
    }

    // Each row: seats of the slot, the panel and the prize lines it opens, the number of opponent slots, how many of
    // them the player sees (as many as the match has opponents).
    public static TheoryData<string, string, string[], int, int> Panels => new()
    {
        { "2", "Lobby2Player", ["1st prize: ₹18", "2nd prize: ₹0"], 1, 1 },
        { "3", "Lobby4Player", ["1st prize: ₹18", "2nd prize: ₹7.5", "3rd prize: ₹0", "4th prize: ₹0"], 3, 2 },
        { "4", "Lobby4Player", ["1st prize: ₹18", "2nd prize: ₹7.5", "3rd prize: ₹0", "4th prize: ₹0"], 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_slot_opens_the_lobby_for_its_seats_and_the_search_ends_in_a_paid_cash_match(string seats, string panel, string[] prizes, int opponents,
        int shown)
    {
        // The second prize must agree with the row's prize lines: ₹0 with two seats, ₹7.5 with
        // three or four.
        var second = seats == "2" ? "0" : "7.5";
        using var home = Home(OnlineHome.Slot(id: "slot-9", rupees: "12.5", players: seats, second: second), Joined);

        PressPlay(home);

        Assert.True(home.Find(panel).ActiveSelf);
        Assert.Equal(1, new[] { "Lobby2Player", "Lobby4Player" }.Count(n => home.Host.Find(n) is not null));
        var card = home.Find(panel).Transform.GetChild(1);
        Assert.Equal("₹12.5", card.GameObject.GetComponentsInChildren<Text>().First(t => t.Name == "Bet").Value);
        Assert.Equal(prizes, card.GameObject.GetComponentsInChildren<Text>().Where(t => t.Name.StartsWith("Prize ")).Select(t => t.Value));
        // Inactive frames are left out: with three seats the four-player panel keeps one of its
        // three opponent frames hidden, so two count.
        var frames = card.Children.Where(c => c.GameObject.Name.EndsWith(" Frame") && c.GameObject.ActiveSelf).ToList();
        Assert.Equal(shown, frames.Count);
        // Positions that add up to zero mean that the visible frames are centred, whether two or
        // three are shown. The single frame of the two-player panel is not held to this.
        if (seats != "2") Assert.Equal(0, frames.Sum(f => f.AnchoredPosition.X), 3);
        // Checked before the clock moves on: the match settings are taken over on the press, ahead
        // of the ticket.
        Assert.Equal((int.Parse(seats), 12.5m, "slot-9"), (GameManager.GameType, GameManager.PoolValue, GameManager.GameId));
        // The ticket is bought as the search begins; a service that names no ticket finds nobody, and its search is
        // staged, with no way to give the ticket up.
        home.Host.AdvanceJumping(0.2);
        Assert.Equal(1, home.Asked("joinmatch"));
        Assert.All(home.Home.lobbyCloseButtons, b => Assert.False(b.ActiveSelf));
        home.Host.AdvanceJumping(10);
        // One avatar is drawn for each slot of the panel, hidden ones included: three seats give 3
        // avatars although 2 are shown.
        Assert.Equal(opponents, home.Api.lobbyAvatars.Count);
        // 10.2 s have passed, just after the search settled at 10.1 s; 2.1 s more cover the pause
        // before the match scene loads.
        home.Host.AdvanceJumping(2.1);

        // The ticket carries this game's part of the match's dice: 32 hex digits of its own random generator.
        Assert.Matches("""^\{"gsId":"slot-9","clientSeed":"[0-9a-f]{32}"\}$""", home.Server.Requests.Single(r => r.Path.EndsWith("joinmatch")).Body);
        Assert.Equal(["Ludo_Home_Scene", HomeUIManager.CashMatchScene], home.Route);
        Assert.Equal(("M-77", true, true, false), (GameManager.MatchId, GameManager.onlineMultiPlay, GameManager.playingWithBots, GameManager.gameEnd));
    }

    // Each row: the drawn search length in seconds; the search settles after that many tenths plus one.
    [Theory]
    [InlineData(10)]
    [InlineData(15)]
    public void The_search_spins_ten_ticks_a_second_ever_slower_then_settles_each_slot_apart(int lobbyTime)
    {
        using var home = Home(OnlineHome.Slot(players: "4"), Joined, lobbyTime);
        var slots = home.Home.avatarOpponnentsFourPlayer;
        var spin = slots[2].GetComponent<Animator>()!;
        PressPlay(home);
        var speeds = new List<float>();
        var sameEveryTick = true;

        // The cap of 200 ticks, above the 150 of the longest row, ends the loop when a search
        // never settles, so the test fails instead of hanging.
        while (home.Api.lobbyAvatars.Count == 0 && speeds.Count < 200)
        {
            home.Host.AdvanceJumping(0.1);
            // The tick that settles the slots is not recorded, which is why the count below is
            // exactly ten per second.
            if (home.Api.lobbyAvatars.Count > 0) break;
            speeds.Add(spin.Speed);
            sameEveryTick &= slots.All(s => s.GetComponent<Image>()!.Sprite == slots[0].GetComponent<Image>()!.Sprite);
        }

        Assert.Equal(10 * lobbyTime, speeds.Count);
        Assert.True(sameEveryTick);
        Assert.Equal(1f, speeds[0], 4);
        // The speed falls from 1 by 0.01 a tick and does not stop at zero: 100 ticks end at 0.01,
        // 150 ticks at -0.49.
        Assert.Equal(1 - 0.01f * (speeds.Count - 1), speeds[^1], 3);
        Assert.Equal(3, home.Api.lobbyAvatars.Count);
        // Settling must undo the spin: each slot is back at its resting place and its animator
        // plays no clip.
        Assert.All(slots, s => Assert.Equal(Vector3.Zero, s.Transform.LocalPosition));
        Assert.All(slots, s => Assert.Null(s.GetComponent<Animator>()!.CurrentClip));
        // lobbyAvatars holds indexes into the avatar list, in slot order.
        Assert.Equal(home.Api.lobbyAvatars.Select(a => home.Api.avatars[a]), slots.Select(s => s.GetComponent<Image>()!.Sprite));
    }

    // Each row: the ticket's answer (status and body); the message the player sees.
    [Theory]
    [InlineData(200, """{"message":"Insufficient balance"}""", "Insufficient balance")]
    [InlineData(200, """{"message":"Slot not available"}""", "Slot not available")]
    [InlineData(200, """{"message":"Match joined","data":{}}""", "The match could not be joined.")]
    [InlineData(500, """{"message":"boom"}""", "Could not reach the game server. Please try again.")]
    public void A_refused_ticket_closes_the_lobby_says_why_and_starts_no_match(int status, string answer, string shown)
    {
        // The third row's answer says joined but names no match, and the fourth's own message is
        // not shown because of its status 500; both get a fixed text.
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "joinmatch", answer, status),
            before: g => g.Random.Script(10, 16, 10));
        PressPlay(home);

        // The ticket is asked for as the search begins, and its refusal ends the search at once.
        home.Host.AdvanceJumping(0.5);

        Assert.Null(home.Host.Find("Lobby2Player"));
        Assert.Equal(shown, home.Find("ResponsePanel").GetComponentInChildren<Text>()!.Value);
        Assert.Equal(["Ludo_Home_Scene"], home.Route);
        // These fields are static and outlive the home, so a refused ticket must leave them saying
        // that there is no match.
        Assert.Equal(("", false), (GameManager.MatchId, GameManager.onlineMultiPlay));
        // The message leaves by itself, within 3.6 s of the press.
        home.Host.AdvanceJumping(3.1);
        Assert.Null(home.Host.Find("ResponsePanel"));
    }

    // Each row: seconds after the play button at which the player closes the lobby, while the ticket waits for its table.
    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void Closing_the_lobby_before_a_table_is_found_gives_the_ticket_up_so_its_fee_comes_back(double after)
    {
        using var home = Queue(OnlineHome.Slot(players: "4"));
        PressPlay(home);
        // 4 s lies inside the drawn 10 s and 11 s beyond it: a waiting ticket is not bound to the
        // drawn length.
        home.Host.AdvanceJumping(after);
        Assert.True(home.Find("LobbyClose").ActiveSelf);

        home.Host.Click(home.Find("LobbyClose"));
        // The long wait gives a search that was still running the time to buy again or start a
        // match, which the checks below would catch.
        home.Host.AdvanceJumping(20);

        Assert.Null(home.Host.Find("Lobby4Player"));
        Assert.Equal(1, home.Asked("joinmatch"));
        Assert.Equal("""{"ticketId":"T-5"}""", home.Server.Requests.Single(r => r.Path == Match + "giveup").Body);
        Assert.Equal(["Ludo_Home_Scene"], home.Route);
        Assert.False(home.Home.IsLobbyOpen);
        // A new press must open the lobby again, so closing has to release the guard against a
        // second search.
        home.Host.Click(home.Cards[0].Transform.GetChild(7).GameObject);
        Assert.True(home.Home.lobby4Player!.ActiveSelf);
    }

    [Fact]
    public void The_search_shows_each_person_found_as_they_arrive_then_every_seat_of_the_table_with_the_computer_seats_marked()
    {
        using var home = Queue(OnlineHome.Slot(players: "4"));
        var slots = home.Home.avatarOpponnentsFourPlayer;
        // The caption of slot i is looked up under the slot's parent; Single fails if there is
        // none or more than one.
        string Caption(int i) => slots[i].Transform.Parent!.GameObject.GetComponentsInChildren<Text>().Single(t => t.Name.EndsWith(" Caption")).Value;
        PressPlay(home);
        home.Host.AdvanceJumping(1);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("Searching…", Caption(i)));

        // Asha and Ravi wait for the same table, the player third: each takes the slot of their seat as the player's
        // match will show it, and the slot of the seat after the player's spins on.
        home.Server.Answer(Match + "search", """
            {"message":"Searching for players","code":"searching","data":{"ticketId":"T-5","searchEndsAt":0,"found":[
              {"seat":0,"name":"Asha","avatar":3,"uId":"MD1","computer":false},{"seat":1,"name":"Ravi","avatar":5,"uId":"MD2","computer":false},
              {"seat":2,"name":"Meera","avatar":0,"uId":"U-7","computer":false}]}}
            """);
        // One second is enough for the home to ask the search endpoint again and take up the
        // replaced answer.
        home.Host.AdvanceJumping(1);
        // Slot i shows seat (own seat + 1 + i) mod 4. With the player at seat 2, Asha at seat 0 is
        // in slot 1, Ravi at seat 1 in slot 2, and slot 0 waits for seat 3. The player is known by
        // the uId U-7, the one in the helper's profile.
        Assert.Equal(("Asha", home.Api.avatars[3]), (Caption(1), slots[1].GetComponent<Image>()!.Sprite));
        Assert.Equal("Ravi", Caption(2));
        Assert.Null(slots[1].GetComponent<Animator>()!.CurrentClip);
        Assert.Equal("Searching…", Caption(0));
        Assert.NotNull(slots[0].GetComponent<Animator>()!.CurrentClip);

        // The search ends: the computer takes the last seat. The player sits at seat 2, which the match shows as its
        // own; the slots follow the seats after it.
        home.Server.Answer(Match + "search", """
            {"message":"Table found","code":"ok","data":{"ticketId":"T-5","searchEndsAt":0,"found":[],"matchId":"M-9","seat":2,"seats":[
              {"seat":0,"name":"Asha","avatar":3,"uId":"MD1","computer":false},{"seat":1,"name":"Ravi","avatar":5,"uId":"MD2","computer":false},
              {"seat":2,"name":"Meera","avatar":0,"uId":"U-7","computer":false},{"seat":3,"name":"Kiran","avatar":1,"uId":"QVDAB12CD","computer":true}],
              "markComputerSeats":true,"seedHash":"00","clientSeed":"aa.bb","startsAt":1}}
            """);
        home.Host.AdvanceJumping(1);

        // markComputerSeats puts the gear before Kiran's name; persons get none.
        Assert.Equal(["⚙ Kiran", "Asha", "Ravi"], Enumerable.Range(0, 3).Select(Caption));
        Assert.Equal([1, 3, 5], home.Api.lobbyAvatars);
        // Once the table is found the ticket can no longer be given up, so the close buttons go.
        Assert.All(home.Home.lobbyCloseButtons, b => Assert.False(b.ActiveSelf));
        home.Host.AdvanceJumping(2.1);
        Assert.Equal(HomeUIManager.CashMatchScene, home.Route[^1]);
        // SeatFaces counts seats from the player: (seat - 2 + 4) mod 4 turns 3, 0, 1, 2 into 1, 2,
        // 3, 0. The names come without the gear, and Computer carries the mark instead. The sort
        // puts the player's own seat 0 last.
        Assert.Equal([(1, "Kiran", true), (2, "Asha", false), (3, "Ravi", false), (0, "Meera", false)],
            GameManager.SeatFaces!.Select(f => (f.Seat, f.Name, f.Computer)).OrderBy(f => f.Seat == 0).ThenBy(f => f.Seat));
    }

    [Fact]
    public void A_second_press_while_the_lobby_is_open_starts_no_second_search()
    {
        using var home = Home(OnlineHome.Slot(), Joined);
        PressPlay(home);
        // Hiding the panel by hand makes a second opening visible: if startGame opened the lobby
        // again, the panel would be active.
        home.Home.lobby2Player!.SetActive(false);

        home.Cards[0].GetComponent<PlayGame>()!.startGame();
        Assert.False(home.Home.lobby2Player.ActiveSelf);
        // 13 s cover the whole search and the pause after it, about 12.2 s, so a second ticket
        // would be counted by then.
        home.Host.AdvanceJumping(13);

        Assert.Equal(1, home.Asked("joinmatch"));
        Assert.Equal(["Ludo_Home_Scene", HomeUIManager.CashMatchScene], home.Route);
    }

    // Each row: whether a cash match was played before; what going to the background mid-search does to the waiting ticket.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Going_to_the_background_mid_search_gives_the_ticket_up_only_after_a_cash_match(bool playedBefore, bool givenUp)
    {
        using var home = Queue(OnlineHome.Slot());
        // Set after the home has opened and before the press, this stands for a cash match played
        // earlier; what the background does to the ticket depends on it.
        GameManager.onlineMultiPlay = playedBefore;
        PressPlay(home);
        home.Host.AdvanceJumping(3);

        home.Host.StayInBackground(1);
        home.Host.AdvanceJumping(12);

        Assert.Equal(givenUp ? 1 : 0, home.Server.Requests.Count(r => r.Path == Match + "giveup"));
        Assert.Equal(!givenUp, home.Home.lobby2Player!.ActiveSelf);
        Assert.Equal(["Ludo_Home_Scene"], home.Route);
    }

    [Fact]
    public void Going_to_the_background_after_the_search_hides_the_lobby_and_the_match_still_starts()
    {
        using var home = Home(OnlineHome.Slot(), Joined);
        GameManager.onlineMultiPlay = true;
        PressPlay(home);
        // 10.5 s is after the search settled at 10.1 s and before the match scene opens, the
        // stretch this case is about.
        home.Host.AdvanceJumping(10.5);

        home.Host.StayInBackground(1);
        Assert.Null(home.Host.Find("Lobby2Player"));
        home.Host.AdvanceJumping(2);

        Assert.Equal(HomeUIManager.CashMatchScene, home.Route[^1]);
    }

    [Fact]
    public void A_match_found_behind_an_interstitial_is_bought_and_started_only_once_the_player_closes_it()
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "joinmatch", Joined),
            before: g => g.Random.Script(10, 16, 10), settings: new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "true" });
        var host = home.Host;
        // The advert must be loaded before the press; otherwise there would be no interstitial to
        // hold the lobby up.
        Assert.True(host.RunUntil(() => AdSdk.Network.IsAdReady(AdFormat.Interstitial, AdManager.Instance.interstitialId), 6));
        PressPlay(home);
        host.Frames(2);
        Assert.NotNull(host.Find("Interstitial"));
        Assert.True(home.Home.lobby2Player!.ActiveSelf);

        // 30 s is far more than a whole search takes, so a missing ticket here shows that the
        // advert holds the purchase back, not the clock.
        host.AdvanceJumping(30);
        Assert.Equal(0, home.Asked("joinmatch"));
        Assert.Equal(["Ludo_Home_Scene"], home.Route);
        host.Click(host.Find("AdClose")!);
        host.AdvanceJumping(0.2);
        Assert.Equal(1, home.Asked("joinmatch"));
        // The match starts within 2.3 s of the closing, less than the drawn 10 s: the search ran
        // out behind the advert and is not repeated.
        host.AdvanceJumping(2.1);

        Assert.Equal(["Ludo_Home_Scene", HomeUIManager.CashMatchScene], home.Route);
    }

    [Fact]
    public void A_card_shines_backwards_then_forwards_from_a_random_start()
    {
        using var home = new OnlineHome(before: g => g.Random.Script(0, 8, 3));
        var shine = home.Cards[0].Transform.GetChild(0);
        var start = shine.LocalPosition.X;

        // The checks fall at 2.9, 3.4, 4.0 and 4.5 s: at rest, mid-sweep, back at the start,
        // mid-sweep again.
        home.Host.Advance(2.9);
        Assert.Equal(start, shine.LocalPosition.X, 1);
        home.Host.Advance(0.5);
        Assert.True(shine.LocalPosition.X > start + 100, "the shine sweeps back across the card after 3 s");
        home.Host.Advance(0.6);
        Assert.Equal(start, shine.LocalPosition.X, 1);
        home.Host.Advance(0.5);
        Assert.True(shine.LocalPosition.X > start + 100, "then forwards a second later");
    }
}
