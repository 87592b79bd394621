/*
 * Checks the end of a match and the controls around it: the ranked results, the menu with its
 * sound and vibration switches, quitting, restarting and playing again, and how seats are named,
 * highlighted and configured. Tests that need an ended match either play the last move or start
 * the GameOver routine directly, then wait about a second for the panel. Device settings that a
 * scene reads while it is built, such as haptics support and the stored name, go in through setUp
 * before it opens. Where the outcome depends on chance, a test runs over several seeds.
 */
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.Match;

public class ResultsAndMenuTests
{
    /// <summary>
    /// Marks all four pieces of a seat as finished by writing their fields, without moving them on
    /// the board. The killedScore is given to each piece, so it counts four times in the seat's
    /// score.
    /// </summary>
    private static void Finish(MatchDriver match, int seat, int killedScore)
    {
        foreach (var piece in match.Gm.PiecesOfSeat(seat))
        {
            piece.inHome = false;
            piece.inWin = true;
            piece.numberOfStepsAlreadyMoved = 57;
            piece.killedScore = killedScore;
        }
    }

    [Fact]
    public void The_seat_that_brings_its_last_piece_home_ends_the_match_and_seats_are_ranked_by_score_ties_in_seat_order()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        Finish(match, 2, killedScore: 57);
        match.Place(1, 0, 30);
        match.Place(3, 0, 30);
        Finish(match, 0, killedScore: 0);
        var last = match.Gm.YellowPlayerPieces[3];
        // Place leaves inWin alone, so it has to be cleared first for this piece to be able to
        // make the last move.
        last.inWin = false;
        match.Place(0, 3, 56);

        match.Roll(1);
        // The number of steps is one, so the match is over at this point while the results still
        // wait for their delay.
        match.Wait(0.3);
        Assert.True(GameManager.gameEnd);
        Assert.Equal(57, last.numberOfStepsAlreadyMoved);
        Assert.False(match.Ui.GameOverPanel!.ActiveSelf);
        match.Wait(1.0);

        Assert.True(match.Ui.GameOverPanel.ActiveSelf);
        Assert.Equal([2, 0, 1, 3], match.Ui.playerData.Select(e => e["index"]));
        // A finished piece is worth 107 here, its 57 steps and 50 more, and a killedScore of 57
        // makes that 164. Seat 2 gets 4 x 164 = 656 and seat 0 gets 4 x 107 = 428. Seats 1 and 3
        // tie at 30 and stay in seat order.
        Assert.Equal([4 * 164, 4 * 107, 30, 30], match.Ui.playerData.Select(e => e["highestNumber"]));
        var rows = match.Ui.contestantsPlayerHolder!;
        for (var rank = 0; rank < 4; rank++)
        {
            var seat = match.Ui.playerData[rank]["index"];
            var row = rows.GetChild(rank).GameObject.GetComponent<SeatPanel>()!;
            var panel = match.Gm.allPlayers[seat].GetComponent<SeatPanel>()!;
            Assert.True(row.GameObject.ActiveSelf);
            Assert.Equal(panel.nameLabel!.Value, row.nameLabel!.Value);
            Assert.Same(panel.avatar!.Sprite, row.avatar!.Sprite);
        }
        Assert.True(match.Game.Log.Contains("Highest Number: 656, Index: 2"));
        Assert.Equal("scoreBoard", match.Game.Audio.Played[^1]);
        // The winning move does not pass the turn on.
        Assert.Equal(0, match.Gm.currentTurnIndex);
    }

    // Seat count and the seats in play: with every score equal, the rows keep seat order.
    public static TheoryData<int, int[]> RowsBySeats => new()
    {
        { 2, [0, 2] },
        { 3, [0, 1, 2] },
        { 4, [0, 1, 2, 3] },
    };

    /// <summary>
    /// The results are built directly, with no move made, so the scores are equal. With two seats
    /// the second row must show seat 2, not seat 1, because seats 0 and 2 are the ones in play.
    /// </summary>
    [Theory, MemberData(nameof(RowsBySeats))]
    public void The_results_show_one_row_per_seat_in_play_and_equal_scores_keep_seat_order(int seats, int[] order)
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, seats);

        match.Ui.gameOverPanelShow();

        Assert.Equal(order, match.Ui.playerData.Select(e => e["index"]));
        // The holder keeps four rows whatever the seat count, and the unused ones must be
        // inactive.
        var rows = Enumerable.Range(0, 4).Select(i => match.Ui.contestantsPlayerHolder!.GetChild(i).GameObject).ToArray();
        Assert.Equal(seats, rows.Count(r => r.ActiveSelf));
        Assert.All(rows.Take(seats).Zip(order), p =>
            Assert.Equal(match.Gm.allPlayers[p.Second].GetComponent<SeatPanel>()!.nameLabel!.Value, p.First.GetComponent<SeatPanel>()!.nameLabel!.Value));
    }

    [Fact]
    public void A_tap_on_the_match_background_plays_the_click()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4);
        match.Game.Audio.Clear();

        // Between the title and the seats above the board, where only the background lies.
        match.Game.Host.Click(new Vector2(0, 760));

        Assert.Equal(["click"], match.Game.Audio.Played);
    }

    /// <summary>
    /// Names and avatars are drawn by chance, hence twelve seeds. Entries 6 to 25 of the name list
    /// go with avatars 0 to 2, entries 26 to 45 with avatars 3 to 5.
    /// </summary>
    [Fact]
    public void Computer_seats_get_names_and_avatars_of_matching_groups()
    {
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var match = MatchDriver.Open(GameManager.GameSceneName, 3, seed: seed);
            foreach (var seat in new[] { 1, 2 })
            {
                var panel = match.Gm.allPlayers[seat].GetComponent<SeatPanel>()!;
                // Collects each index at which the name stands, since one name can appear more
                // than once in the list.
                var places = Enumerable.Range(0, 46).Where(i => GameManager.NamesList[i] == panel.nameLabel!.Value).ToList();
                // Two or three seats draw from entries 6 to 45 only.
                Assert.Contains(places, i => i >= 6);
                var avatar = match.Gm._avatarSprites.IndexOf(panel.avatar!.Sprite!);
                // A repeated name may stand in both groups; the others tell the group.
                if (places.All(i => i < 26)) Assert.InRange(avatar, 0, 2);
                else if (places.All(i => i >= 26)) Assert.InRange(avatar, 3, 5);
            }
        }
    }

    [Fact]
    public void The_player_id_of_a_computer_seat_is_QVD_and_six_capitals_or_digits()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4);
        // The id is random, so fifty are drawn; the anchors hold each to exactly nine characters.
        for (var i = 0; i < 50; i++) Assert.Matches("^QVD[A-Z0-9]{6}$", match.Gm.GenerateRandomId());
    }

    [Fact]
    public void The_switches_store_their_settings_and_only_turning_vibration_on_plays_a_haptic()
    {
        // Haptics support is set before the scene opens, because without it the vibration switch
        // is not built and vibrationOnOff is empty.
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, setUp: game => game.Platform.IsSupported = true);
        var ui = match.Ui;
        Assert.True(ui.soundOnOff[0].ActiveSelf);

        ui.soundTurnOnOff();
        // The stored value is 1 for off and 0 for on; in the array, element 0 is shown while the
        // setting is on and element 1 while it is off.
        Assert.Equal(1, match.Game.Prefs.GetInt("sound"));
        Assert.True(ui.soundOnOff[1].ActiveSelf && !ui.soundOnOff[0].ActiveSelf);
        ui.vibrationTurnOnOff();
        Assert.True(ui.vibrationOnOff[1].ActiveSelf && !ui.vibrationOnOff[0].ActiveSelf);
        // Checked between the two taps, so the single haptic below can only come from turning
        // vibration back on.
        Assert.Empty(match.Game.Platform.HapticsPlayed);
        ui.vibrationTurnOnOff();

        Assert.Equal(["HeavyImpact"], match.Game.Platform.HapticsPlayed);
        Assert.Equal(0, match.Game.Prefs.GetInt("vibration"));
    }

    [Fact]
    public void An_offline_match_plays_no_haptics_and_the_turn_sound_only_for_the_player()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, seed: 5);
        // With support on, an empty haptics list shows that the offline match asks for none, not
        // that the device lacks them.
        match.Game.Platform.IsSupported = true;
        var turnsOfThePlayer = 0;
        MatchEvents.TurnOpened += seat => turnsOfThePlayer += seat == 0 ? 1 : 0;
        // Cleared right where the counting of turns begins, so that sounds and turns cover the
        // same stretch of play.
        match.Game.Audio.Clear();

        match.PlayFor(180);

        Assert.Empty(match.Game.Platform.HapticsPlayed);
        Assert.Equal(turnsOfThePlayer, match.Game.Audio.Played.Count(c => c == "turn"));
        // Without this the equality above could hold for a match in which the player hardly had a
        // turn.
        Assert.True(turnsOfThePlayer > 3);
    }

    [Fact]
    public void Quitting_asks_first_then_goes_home_and_restarting_reloads_the_computer_match()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4);
        var host = match.Game.Host;

        // The static gm is replaced when the scene reloads, so the old manager is kept for
        // comparison.
        var before = match.Gm;
        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("Restart")!);
        host.Frame();
        Assert.NotSame(before, GameManager.gm);
        Assert.Contains("click", match.Game.Audio.Played);

        // A player with a stored name stays on the offline home.
        match.Game.Prefs.SetString("name", "Asha");
        // The restarted match shows its loading bar again, which has to pass before the menu is
        // used.
        host.Advance(5.1);
        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("Quit")!);
        host.Frames(2);
        Assert.Equal(GameManager.GameSceneName, host.World.Scenes.ActiveSceneName);
        Assert.Equal("Leave the match?", host.Find("Question")!.GetComponent<Text>()!.Value);
        // An offline match has no entry fee, so this line names no amount, unlike in a cash match.
        Assert.Equal("The match ends here.", host.Find("Cost")!.GetComponent<Text>()!.Value);
        host.Click(host.Find("Stay")!);
        // Stay removes the question altogether and the match goes on, so the second Quit has to
        // ask again.
        Assert.Null(host.Find("LeavePanel"));
        Assert.False(GameManager.gameEnd);

        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("Quit")!);
        host.Click(host.Find("Leave")!);
        host.Frame();
        Assert.Equal("home", host.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The results come up through the GameOver routine after about a second. Home then changes the
    /// scene within one frame, with no Leave to click.
    /// </summary>
    [Fact]
    public void Once_the_match_is_over_home_leaves_without_asking()
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 2);
        match.Game.Prefs.SetString("name", "Asha");
        match.Ui.StartCoroutine(match.Ui.GameOver());
        match.Wait(1.1);

        match.Game.Host.Click(match.Game.Host.Find("Home")!);
        match.Game.Host.Frame();

        Assert.Equal("home", match.Game.Host.World.Scenes.ActiveSceneName);
    }

    // Both offline kinds: "Play again" on the results starts a match of the same kind whose turns go round.
    [Theory]
    [InlineData(GameManager.GameSceneName)]
    [InlineData(GameManager.LocalGameSceneName)]
    public void Play_again_on_the_results_starts_a_match_of_the_same_kind_that_moves(string scene)
    {
        using var match = MatchDriver.Open(scene, 4);
        match.Ui.StartCoroutine(match.Ui.GameOver());
        match.Wait(1.1);
        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);
        var opened = new List<int>();

        match.Game.Host.Click(match.Game.Host.Find("PlayAgain")!);
        match.Game.Host.Frame();
        // Subscribed once the new scene is in place, so turns of the finished match are not
        // counted.
        MatchEvents.TurnOpened += opened.Add;
        match.Wait(5.1);
        // The autopilot taps for each seat, because in a pass-and-play match no computer would
        // move the others on.
        match.PlayFor(20, everySeat: true);

        Assert.Equal(scene, match.Game.Host.World.Scenes.ActiveSceneName);
        // The flag is static and was set by the match before, so it must have been reset for the
        // new one.
        Assert.False(GameManager.gameEnd);
        Assert.True(opened.Distinct().Count() >= 2, $"turns opened: {string.Join(",", opened)}");
    }

    /// <summary>
    /// The starting seat is left to the seed instead of being forced, so the highlight is checked
    /// just as the match opens it.
    /// </summary>
    [Fact]
    public void Only_the_seat_on_turn_is_highlighted_also_when_a_computer_seat_starts()
    {
        var computerStarted = 0;
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var match = MatchDriver.Open(GameManager.GameSceneName, 4, seed: seed);
            var onTurn = match.Gm.currentTurnIndex;
            computerStarted += onTurn == 0 ? 0 : 1;
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(i == onTurn, match.Gm.allPlayers[i].GetComponent<Image>()!.Enabled));
        }
        // At least one of the eight seeds must start with a computer seat, or that case would go
        // untested.
        Assert.True(computerStarted > 0);
    }

    // Stored name and avatar (none stored, or both): the seat 0 panel of a pass-and-play match.
    public static TheoryData<string?, int, string> LocalSeatZero => new()
    {
        { null, 0, "Player 1" },
        { "Asha", 4, "Asha" },
    };

    /// <summary>
    /// The name and avatar are stored before the scene opens, since the panels are filled from them
    /// on opening. With nothing stored the label falls back to Player 1, and the avatar is not
    /// checked.
    /// </summary>
    [Theory, MemberData(nameof(LocalSeatZero))]
    public void A_pass_and_play_match_shows_the_stored_name_and_avatar_on_seat_0(string? name, int avatar, string shown)
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 4, setUp: game =>
        {
            if (name is null) return;
            game.Prefs.SetString("name", name);
            game.Prefs.SetInt("avatar", avatar);
        });
        var panel = match.Gm.allPlayers[0].GetComponent<SeatPanel>()!;

        Assert.Equal(shown, panel.nameLabel!.Value);
        if (name is not null) Assert.Same(match.Gm._avatarSprites[avatar], panel.avatar!.Sprite);
        Assert.Equal("Player 2", match.Gm.allPlayers[1].GetComponent<SeatPanel>()!.nameLabel!.Value);
    }

    /// <summary>
    /// Without haptics the switch is missing from the menu, not just disabled: Find gives null and
    /// the array has length 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_switch_is_offered_only_where_the_device_has_haptics(bool haptics)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, setUp: game => game.Platform.IsSupported = haptics);
        match.Game.Host.Click(match.Game.Host.Find("MenuButton")!);

        Assert.NotNull(match.Game.Host.Find("SoundSwitch"));
        Assert.Equal(haptics, match.Game.Host.Find("VibrationSwitch") is not null);
        Assert.Equal(haptics ? 2 : 0, match.Ui.vibrationOnOff.Length);
    }

    // Options of a match opened from the command line, and what they write.
    public static TheoryData<string, string, string?, int, bool> Options => new()
    {
        { GameManager.GameSceneName, "3", null, 3, true },
        { GameManager.LocalGameSceneName, "2", null, 2, false },
        { GameManager.GameSceneName, "5", "--seats must be 2, 3 or 4, not '5'.", 4, true },
    };

    /// <summary>
    /// Only the configuration step runs here; no scene is opened. Prepare returns null on success
    /// and a message otherwise. For the rejected count of 5 the game type is expected to be 4, and
    /// the bots column is not checked.
    /// </summary>
    [Theory, MemberData(nameof(Options))]
    public void Seats_on_the_command_line_write_the_match_configuration(string scene, string seats, string? error, int gameType, bool bots)
    {
        using var game = new GameHost();
        Assert.Equal(error, SceneLaunch.Prepare(scene, new Dictionary<string, string> { ["seats"] = seats }));
        Assert.Equal(gameType, GameManager.GameType);
        if (error is null) Assert.Equal(bots, GameManager.playingWithBots);
        // The expected message names GameScene, so this call uses that scene in each row, also
        // where the row itself is about the local one.
        Assert.Equal("Unknown option --speed for scene 'GameScene'.", SceneLaunch.Prepare(scene == GameManager.GameSceneName ? scene : GameManager.GameSceneName, new Dictionary<string, string> { ["speed"] = "2" }));
    }
}
