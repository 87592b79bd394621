/*
 * Checks how a cash match ends: the ranked results, the player's rank card and the one result
 * report sent to the backend. Open starts a short match against a LoopbackBackend, Standing fixes
 * the scores, and the tests then wait past the clock and read both the panels and the requests the
 * backend recorded. The default 0.1 minutes is 6 s, and the results panel follows about a second
 * later, so 7.1 s reaches it while 6.3 s falls in between. Leave takes the way out that is on
 * screen.
 */
using Marrowdice.Engine.Logging;
using System.Text.Json.Nodes;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Tests.Match;

public class CashResultsTests
{
    private const string ReportPath = "/api/v1/member/addperfor";

    /// <summary>
    /// The default text is the one answer these tests treat as acceptance, and its case counts:
    /// "performance added" is among the refusals. The text goes into the JSON unescaped, so it must
    /// hold no quotes or backslashes.
    /// </summary>
    private static LoopbackBackend Service(string answer = "Performance Added") =>
        new LoopbackBackend().Answer(ReportPath, $"{{\"message\":\"{answer}\"}}");

    // A match bought from the lobby: a signed-in player, a slot and a ticket.
    private static MatchDriver Open(LoopbackBackend service, int seats, float minutes = 0.1f, string prizes = "40,20,10,0") =>
        MatchDriver.OpenCash(seats, firstSeat: 0, minutes: minutes, prizes: prizes, settings: service.Settings,
            lobby: client => client.playerInfo = new PlayerInfo { firstName = "Asha", uId = "MDX1" },
            setUp: game =>
            {
                // These values come back in the request: the token in the Authorization header,
                // the slot as gsId and the ticket as matchId.
                game.Prefs.SetString("token", "tok");
                GameManager.GameId = "slot-7";
                GameManager.MatchId = "T-1";
            });

    /// <summary>
    /// Bodies of the report requests only; requests to other paths are left out, so tests can count
    /// reports with Assert.Single.
    /// </summary>
    private static JsonObject[] Reports(LoopbackBackend service) =>
        service.Requests.Where(r => r.Path == ReportPath).Select(r => JsonNode.Parse(r.Body)!.AsObject()).ToArray();

    // Puts one piece of each seat at a progress, so the seats' scores are 3 + progress, and shows them on the labels.
    private static void Standing(MatchDriver match, params (int Seat, int Progress)[] seats)
    {
        foreach (var (seat, progress) in seats)
        {
            match.Place(seat, 0, progress);
            // The label leaves out the starting progress of the four pieces: a piece at 20 with
            // the other three at 1 makes 23, and the label reads 19.
            match.Gm.updateScore(seat);
        }
    }

    // Seat count, prizes, each seat's progress in seat order, and the player's place, prize and report.
    public static TheoryData<int, string, int[], int, string, string> Places => new()
    {
        { 4, "40,20,10,0", [20, 30, 10, 5], 2, "₹20", "1,0,20,2,4" },
        { 4, "40,20,10,0", [2, 30, 10, 5], 4, "₹0", "0,1,0,4,4" },
        { 3, "40,20,10,0", [5, 30, 10], 3, "₹10", "1,0,10,3,4" },
        { 2, "37.5,0", [40, 0, 30], 1, "₹37.5", "1,0,37.5,1,2" },
    };

    /// <summary>
    /// In the first row the scores rank the seats 1, 0, 2, 3, so the player is second and gets ₹20.
    /// The report's win is "1" in the rows with a prize above zero, not just for first place, and
    /// lose is its opposite. The three-seat row expects "4" for players.
    /// </summary>
    [Theory, MemberData(nameof(Places))]
    public void The_results_rank_by_score_show_each_places_prize_and_the_players_rank_card(int seats, string prizes, int[] progress, int place,
        string won, string report)
    {
        using var service = Service();
        using var match = Open(service, seats, prizes: prizes);
        var inPlay = GameManager.SeatsInPlay(seats);
        // Progress is indexed by seat number, not by position among the players. In the two-seat
        // row the seats are 0 and 2, and the 0 for seat 1 only fills the gap.
        Standing(match, inPlay.Select(s => (s, progress[s])).ToArray());

        match.Wait(6.0 + 1.1);

        var ui = match.Ui;
        Assert.True(ui.GameOverPanel!.ActiveSelf);
        // Three seats share the four-player table, whose last row must then be hidden.
        var table = seats == 2 ? ui.twoPlayerPanel! : ui.fourPlayerPanel!;
        Assert.True(table.ActiveSelf);
        Assert.False((seats == 2 ? ui.fourPlayerPanel! : ui.twoPlayerPanel!).ActiveSelf);
        var order = inPlay.OrderByDescending(s => progress[s]).ToArray();
        var amounts = prizes.Split(',');
        for (var k = 0; k < table.Transform.ChildCount; k++)
        {
            var row = table.Transform.GetChild(k).GameObject;
            Assert.Equal(k < seats, row.ActiveSelf);
            if (k >= seats) continue;
            var shown = row.GetComponent<SeatPanel>()!;
            var seat = match.Panel(order[k]);
            Assert.Equal(seat.nameLabel!.Value, shown.nameLabel!.Value);
            Assert.Equal((progress[order[k]] - 1).ToString(), shown.scoreLabel!.Value);
            Assert.Same(seat.avatar!.Sprite, shown.avatar!.Sprite);
            // Prizes belong to places, so they are indexed by row, while name, score and avatar
            // come from the seat ranked there.
            Assert.Equal("₹" + amounts[k], shown.prizeLabel!.Value);
        }
        var card = ui.myRank!.GetComponent<RankCard>()!;
        Assert.True(ui.myRank.ActiveSelf);
        Assert.Equal("Rank " + place, card.rankText!.Value);
        Assert.Equal("Score " + (progress[0] - 1), card.scoreText!.Value);
        Assert.Equal("You Won ", card.wonLabel!.Value);
        Assert.Equal(won, card.amountText!.Value);
        Assert.Same(match.Panel(0).avatar!.Sprite, card.avatar!.Sprite);
        // Assert.Single also proves that the results sent no second report.
        var sent = Assert.Single(Reports(service));
        Assert.Equal(report, string.Join(",", new[] { "win", "lose", "amount", "position", "players" }.Select(m => sent[m]!.GetValue<string>())));
    }

    /// <summary>
    /// Compares the raw body and not parsed members, so it also fixes their order and the fact that
    /// numbers travel as strings, such as "37.5".
    /// </summary>
    [Fact]
    public void The_report_carries_the_slot_and_the_ticket_after_the_members_in_order_and_its_answer_is_logged()
    {
        using var service = Service();
        using var match = Open(service, 2, prizes: "37.5,0");
        Standing(match, (0, 30), (2, 10));

        match.Wait(6.0 + 1.1);

        var request = Assert.Single(service.Requests, r => r.Path == ReportPath);
        Assert.Equal("""{"win":"1","lose":"0","draw":"0","leave":"0","amount":"37.5","position":"1","players":"2","gsId":"slot-7","matchId":"T-1"}""",
            request.Body);
        Assert.Equal("Bearer tok", request.Header("Authorization"));
        Assert.True(match.Game.Log.Contains(request.Body));
        // The answer arrives after the request has gone out, so the game needs frames to receive
        // and log it.
        match.Game.Host.Frames(2);
        Assert.True(match.Game.Log.Contains("Performance Added"));
    }

    // Each row: the backend's answer to the report, and the reason the log gives for the refusal.
    public static TheoryData<string, string> Refusals => new()
    {
        { """{"message":"Match already settled"}""", "Match already settled" },
        { """{"message":"performance added"}""", "performance added" },
        { """{"data":{}}""", "no reason given" },
    };

    /// <summary>
    /// An answer is a refusal unless its message is the accepted text; without a message the log
    /// says "no reason given". The results panel has to stay up either way.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_report_is_only_logged_with_what_was_refused_and_why(string answer, string reason)
    {
        using var service = new LoopbackBackend().Answer(ReportPath, answer);
        // No standing is set, so both seats have equal scores and the tie goes to the player at
        // seat 0: place 1 with the first default prize, ₹40.
        using var match = Open(service, 2);

        match.Wait(6.0 + 1.1);
        match.Game.Host.Frames(2);

        var report = Assert.Single(Reports(service));
        Assert.Equal("1", (string?)report["position"]);
        Assert.Contains($"The backend refused the result of match T-1 (place 1 of 2, prize ₹40): {reason}", match.Game.Log.At(LogLevel.Warning));
        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void A_match_on_a_local_ticket_reports_nothing()
    {
        using var service = Service();
        using var match = Open(service, 4);
        // Cleared while the match is running, because the ticket is what decides at the end
        // whether to report. The backend must then see no request at all.
        GameManager.MatchId = "";

        match.Wait(6.0 + 1.1);

        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);
        Assert.Empty(service.Requests);
        Assert.True(match.Game.Log.Contains("No match ticket"));
    }

    /// <summary>
    /// The player has to be found by seat and not by name. Seat 1 leads with 30 against the
    /// player's 10, so a match by name would give rank 1 instead of 2.
    /// </summary>
    [Fact]
    public void A_computer_seat_with_the_players_name_takes_neither_the_rank_card_nor_a_report()
    {
        using var service = Service();
        using var match = Open(service, 4);
        Standing(match, (0, 10), (1, 30), (2, 5), (3, 2));
        match.Panel(1).nameLabel!.Value = "Asha";

        match.Wait(6.0 + 1.1);

        Assert.Equal("Rank 2", match.Ui.myRank!.GetComponent<RankCard>()!.rankText!.Value);
        Assert.Equal("2", Assert.Single(Reports(service))["position"]!.GetValue<string>());
    }

    // How a match ends and then is left; the one report it sends, as position, win and amount.
    public static TheoryData<string, string> Endings => new()
    {
        { "clock, then leave", "1,1,40" },
        { "leave during the last second", "1,1,40" },
        { "results built twice, then leave", "1,1,40" },
        { "leave mid-match", "4,0,0" },
        { "three misses, then the clock, then leave", "4,0,0" },
        { "20 s away, then leave", "4,0,0" },
        { "20 s away during the last second", "1,1,40" },
    };

    /// <summary>
    /// An ending that comes before the clock runs out counts as last place with no prize, whatever
    /// the score; once the clock has run out the place by score stands. Leaving afterwards must
    /// neither add a report nor drop the one due.
    /// </summary>
    [Theory, MemberData(nameof(Endings))]
    public void Whatever_mix_of_endings_a_match_sends_exactly_one_report(string ending, string expected)
    {
        using var service = Service();
        // Three missed turns take about 30 s, so that case needs a full minute to lose before the
        // clock ends.
        using var match = Open(service, 4, minutes: ending.StartsWith("three misses") ? 1 : 0.1f);
        // Puts the player clearly in the lead, so place 4 in a row can only come from the way the
        // match ended.
        Standing(match, (0, 40));
        var host = match.Game.Host;
        // "leave mid-match" has no case here: nothing happens before Leave, which quits the
        // running match through the menu.
        switch (ending)
        {
            case "clock, then leave":
                match.Wait(7.1);
                break;
            case "leave during the last second":
            case "20 s away during the last second":
                // The match is over at 6 s but its results are not up yet, which the two checks
                // below confirm.
                match.Wait(6.3);
                Assert.True(GameManager.gameEnd);
                Assert.False(match.Ui.GameOverPanel!.ActiveSelf);
                if (ending.StartsWith("20 s")) host.StayInBackground(25);
                break;
            case "results built twice, then leave":
                match.Wait(7.1);
                // Builds the results a second time on top of those already shown; this must not
                // send the report again.
                match.Ui.gameOverPanelShow();
                break;
            case "three misses, then the clock, then leave":
                for (var miss = 0; miss < 3; miss++)
                {
                    match.GiveTurnTo(0);
                    // A little longer than the turn's time, so the player's turn runs out as a
                    // miss.
                    match.Wait(10.15);
                }
                Assert.True(match.Ui.SkipGameOverPanel!.ActiveSelf);
                // Three misses take 30.45 s, and 40 s more passes the one-minute clock, so the
                // match also ends by time after the early loss.
                match.Wait(40);
                break;
            case "20 s away, then leave":
                host.StayInBackground(20);
                Assert.True(match.Ui.ComeBackOverPanel!.ActiveSelf);
                break;
        }
        Leave(match);

        var report = Assert.Single(Reports(service));
        Assert.Equal(expected, string.Join(",", new[] { "position", "win", "amount" }.Select(m => report[m]!.GetValue<string>())));
        Assert.Equal(UIManager.OnlineHomeSceneName, host.World.Scenes.ActiveSceneName);
    }

    // The way out that is on screen: the results' or an early-loss panel's Home, or the menu's quit and its question.
    private static void Leave(MatchDriver match)
    {
        var host = match.Game.Host;
        // A report in flight covers the screen with the loading overlay until its answer.
        host.Frames(2);
        var ui = match.Ui;
        // The first active panel is taken, the results before the early-loss panels. None is
        // active during play or in the gap before the results, and then the menu is used.
        var shown = new[] { ui.GameOverPanel, ui.SkipGameOverPanel, ui.ComeBackOverPanel }.FirstOrDefault(p => p!.ActiveSelf);
        if (shown is not null)
        {
            var homeButton = shown.Transform.Children.Single(c => c.GameObject.Name == "Home").GameObject;
            // Checks that nothing covers the button, such as the loading overlay, before it is
            // clicked.
            Assert.Same(homeButton, host.TargetAt(homeButton.Transform.WorldRect.Centre));
            host.Click(homeButton);
        }
        else
        {
            host.Click(host.Find("MenuButton")!);
            host.Click(host.Find("Quit")!);
            // Once the match is over the question is not asked.
            if (!GameManager.gameEnd)
            {
                Assert.Contains("₹2 entry fee", host.Find("Cost")!.GetComponent<Text>()!.Value);
                host.Click(host.Find("Leave")!);
            }
        }
        // Lets the change to the home scene take place before the caller reads the active scene
        // and the reports.
        host.Frames(2);
    }
}
