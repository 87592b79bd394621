/*
 * Checks the clock of a cash match: its text, when it starts and ends, what the results then show,
 * and what time in the background costs. The tests open a match through GameHost or MatchDriver,
 * step the host's simulated time and compare clock, panels and flags at chosen moments. Much of
 * what they read is static (GameManager.gm, GameManager.gameEnd, UIManager.uiManager), so it is
 * read after the match has been opened.
 */
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Game.Tests.Match;

public class CashClockTests
{
    // Seconds left and the clock's text: whole minutes and whole seconds, rounded down, at least two digits each.
    public static TheoryData<float, string> Clock => new()
    {
        { 300, "05:00" }, { 299.99f, "04:59" }, { 60, "01:00" }, { 59.9f, "00:59" }, { 0.5f, "00:00" }, { 0, "00:00" }, { 6000, "100:00" },
    };

    [Theory, MemberData(nameof(Clock))]
    public void The_clock_reads_whole_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, GameManager.ClockText(seconds));

    [Fact]
    public void The_clock_waits_for_the_loading_bar_runs_down_to_00_00_and_the_results_follow_a_second_later()
    {
        using var game = new GameHost(seed: 4, extraScenes: StubScenes.Add);
        // The launch values have to be in place before the scene opens, and a null result means
        // they were accepted.
        Assert.Null(SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "2", ["minutes"] = "1" }));
        game.Open(GameManager.OnlineGameSceneName);
        var gm = GameManager.gm;
        var ui = UIManager.uiManager;
        game.Host.Advance(4.9);
        Assert.Equal("01:00", gm.timerTxt!.Value);
        // The clock stood at 01:00 for 4.9 s and gets 0.2 s more to start, so the loading bar
        // holds it for about five seconds.
        Assert.True(game.Host.RunUntil(() => gm.isCountingDown, 0.2));
        var started = game.Host.Now;
        game.Host.Advance(0.5);
        Assert.Equal("00:59", gm.timerTxt.Value);

        // The player's turns have to be played: three missed turns would drop the seat and end the
        // match long before the minute is over.
        var autopilot = new Marrowdice.Game.Simulation.Autopilot(game.World, Marrowdice.Game.Simulation.AutopilotChoice.Random, everySeat: false);
        while (!GameManager.gameEnd && game.Host.Now < started + 70)
        {
            autopilot.Act();
            game.Host.Frame();
        }

        Assert.Equal(60, game.Host.Now - started, 1);
        Assert.Equal("00:00", gm.timerTxt.Value);
        Assert.Equal(0, gm.gameTimer);
        Assert.False(gm.isCountingDown);
        game.Host.Advance(0.95);
        Assert.False(ui.GameOverPanel!.ActiveSelf);
        game.Host.Advance(0.1);
        Assert.True(ui.GameOverPanel.ActiveSelf);
    }

    // Each row: the seats and the seed of a one-minute match that the autopilot plays to its clock's end.
    public static TheoryData<int, ulong> ClockEnds => new() { { 4, 3 }, { 4, 5 }, { 3, 3 }, { 3, 8 }, { 2, 3 } };

    [Theory, MemberData(nameof(ClockEnds))]
    public void At_the_clock_end_play_stops_and_the_results_show_the_scores_on_the_seat_panels(int seats, ulong seed)
    {
        using var match = MatchDriver.OpenCash(seats, seed: seed, minutes: 1);
        var host = match.Game.Host;
        var afterTheEnd = 0;
        // Both handlers look at gameEnd when the event arrives, so turns missed or opened during
        // play add nothing and one after the end adds 1.
        MatchEvents.TurnMissed += _ => afterTheEnd += GameManager.gameEnd ? 1 : 0;
        MatchEvents.TurnOpened += _ => afterTheEnd += GameManager.gameEnd ? 1 : 0;
        var autopilot = new Autopilot(match.Game.World, AutopilotChoice.Computer, everySeat: false);
        while (!GameManager.gameEnd && host.Now < 70)
        {
            if (autopilot.Act()) host.Frame();
            else host.StepJumping();
        }
        Assert.Equal(0, match.Gm.gameTimer);
        // Taken before the wait, so that the comparison afterwards shows whether a late move still
        // changed a score.
        var panels = ScoreLabels(match);

        // Long enough for any turn countdown that was running to have run out.
        match.Wait(12);

        var ui = match.Ui;
        Assert.True(ui.GameOverPanel!.ActiveSelf);
        Assert.Equal(panels, ScoreLabels(match));
        // playerData is in rank order, and the row at the same rank must show that entry. The 4 is
        // the starting step of four pieces: a seat that has not moved totals 4 and scores 0.
        var rows = ui.playerData.Select((entry, rank) => (Seat: entry["index"], Score: entry["highestNumber"] - 4,
            Row: (seats == 2 ? ui.twoPlayerPanel : ui.fourPlayerPanel)!.Transform.GetChild(rank).GameObject.GetComponent<SeatPanel>()!.scoreLabel!.Value)).ToList();
        Assert.All(rows, r => Assert.Equal(r.Score.ToString(), r.Row));
        Assert.All(rows, r => Assert.Equal(r.Row, panels[r.Seat]));
        Assert.Equal(0, afterTheEnd);
        Assert.Empty(match.Game.Log.At(Marrowdice.Engine.Logging.LogLevel.Error));
    }

    private static Dictionary<int, string> ScoreLabels(MatchDriver match) =>
        GameManager.SeatsInPlay(GameManager.GameType).ToDictionary(s => s, s => match.Panel(s).scoreLabel!.Value);

    // Match length in minutes, seconds away, and what follows: the walk of the background rules' boundaries.
    public static TheoryData<float, double, string> TimeAway => new()
    {
        { 5, 19, "warned" },
        { 5, 19.99, "warned" },
        { 5, 20, "lost" },
        { 5, 45, "lost" },
        { 0.25f, 16, "scored" },
    };

    /// <summary>
    /// Both sides of the 20-second limit are tried on a 300-second clock. The last row has a
    /// 15-second clock, so 16 seconds away use it up without reaching the limit, and the match ends
    /// with scores instead of a loss.
    /// </summary>
    [Theory, MemberData(nameof(TimeAway))]
    public void Time_in_the_background_is_charged_on_return_and_20_seconds_lose(float minutes, double away, string outcome)
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0, minutes: minutes);
        var gm = match.Gm;
        var ui = match.Ui;
        var before = gm.gameTimer;

        match.Game.Host.StayInBackground(away);

        Assert.False(gm.isPaused);
        // The warning depends on the time away alone, so the scored row shows it too, although its
        // match is over.
        Assert.Equal(away < GameManager.BackgroundLossSeconds, ui.WarningBackgroundPanel!.ActiveSelf);
        Assert.Equal(outcome == "lost", ui.ComeBackOverPanel!.ActiveSelf);
        Assert.Equal(outcome != "warned", GameManager.gameEnd);
        if (outcome == "warned")
        {
            // The whole time away comes off the clock: 300 - 19 leaves 281, shown as 04:41.
            Assert.Equal(before - away, gm.gameTimer, 3);
            Assert.Equal(GameManager.ClockText(gm.gameTimer), gm.timerTxt!.Value);
            match.Wait(2.05);
            Assert.False(ui.WarningBackgroundPanel.ActiveSelf);
            Assert.True(gm.isCountingDown);
            return;
        }
        // A loss empties the clock as well: 45 seconds away would leave 255 of 300, yet it reads
        // 0.
        Assert.Equal(0, gm.gameTimer);
        Assert.Equal("00:00", gm.timerTxt!.Value);
        Assert.False(gm.isCountingDown);
        match.Wait(1.1);
        Assert.Equal(outcome == "scored", ui.GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void Coming_back_after_the_match_has_ended_changes_nothing()
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0, minutes: 0.1f);
        match.Wait(7);
        Assert.True(GameManager.gameEnd);
        match.Wait(1.1);
        var shown = match.Ui.GameOverPanel!.ActiveSelf;

        // Sixty seconds is past the loss limit, so a match still running would be lost here.
        match.Game.Host.StayInBackground(60);
        match.Wait(0.5);

        Assert.True(shown);
        Assert.False(match.Gm.isPaused);
        Assert.False(match.Ui.ComeBackOverPanel!.ActiveSelf);
        Assert.False(match.Ui.WarningBackgroundPanel!.ActiveSelf);
        Assert.Equal("00:00", match.Gm.timerTxt!.Value);
    }
}
