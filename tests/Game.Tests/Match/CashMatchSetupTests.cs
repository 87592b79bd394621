/*
 * Checks how a cash match is set up before and around its first turn: dice, pieces, seat panels,
 * the ping label and the options taken from the command line. Several tests open the match through
 * MatchDriver.OpenCash, passing callbacks that prepare the lobby or the platform. Others create a
 * GameHost, call SceneLaunch.Prepare and then open the scene themselves, in that order, because
 * the scene plays by what Prepare left in GameManager's static members. The command-line test
 * stops after Prepare and reads those members directly.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.Match;

public class CashMatchSetupTests
{
    /// <summary>
    /// Passed as the lobby callback of MatchDriver.OpenCash. The avatar is an index into the
    /// client's avatars, so 5 here must appear as avatars[5] on seat 0's panel; the lobby's avatars
    /// are indices into the same list.
    /// </summary>
    private static void SignIn(RestApiManager client, params int[] lobbyAvatars)
    {
        client.playerInfo = new PlayerInfo { firstName = "Asha", uId = "MDX123456", avatar = 5 };
        client.lobbyAvatars = [.. lobbyAvatars];
    }

    [Fact]
    public void Every_seat_has_its_own_dice_the_cash_colours_and_its_pieces_on_their_start_square()
    {
        using var match = MatchDriver.OpenCash(4);
        var gm = match.Gm;

        // Seat 0's dice is also the one in rollingDice, so the two must be the same object; the
        // distinct count then rules out two seats sharing a dice.
        Assert.Equal(4, gm.rollingDiceMultiPlay.Length);
        Assert.Same(gm.rollingDiceMultiPlay[0], gm.rollingDice);
        Assert.Equal(4, gm.rollingDiceMultiPlay.Distinct().Count());
        // In seat order: seat 0 is yellow, seat 1 blue, seat 2 red and seat 3 green.
        PieceColor[] colours = [PieceColor.Yellow, PieceColor.Blue, PieceColor.Red, PieceColor.Green];
        for (var seat = 0; seat < 4; seat++)
        {
            var pieces = gm.PiecesOfSeat(seat);
            var start = match.Board.commonPoints[BoardLayout.StartSquare(seat)];
            Assert.All(pieces, p => Assert.Equal(SeatColors.Label(colours[seat]), p.GameObject.Tag));
            // Identity matters here: the path must begin with the board's own square object,
            // because pieces of several seats meet on the shared squares.
            Assert.Same(start, match.Board.PathOf(seat)[0]);
            Assert.All(pieces, p => Assert.Same(gm.rollingDiceMultiPlay[seat], p.rollingDice));
            Assert.All(pieces, p => Assert.False(p.inHome));
        }
        Assert.All(gm.timerImage, ring => Assert.Equal(FillMethod.Radial360, ring.FillMethod));
        Assert.Equal(1, gm.timerImage.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal("₹2", match.Ui.prizePool!.Value);
    }

    /// <summary>
    /// Opens the scene by hand and looks one second in, while the countdown clock still shows its
    /// full five minutes. Progress 1 is the start square, and the score label does not count it: a
    /// seat with its pieces at 1 reads 0.
    /// </summary>
    [Fact]
    public void Before_the_first_turn_every_piece_stands_on_its_start_square_at_progress_1_and_every_score_reads_0()
    {
        using var game = new GameHost();
        Assert.Null(SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "4" }));
        game.Open(GameManager.OnlineGameSceneName);
        game.Host.Advance(1);
        var gm = GameManager.gm;

        for (var seat = 0; seat < 4; seat++)
        {
            var start = gm.rollingDice!.pathObjectsParent!.commonPoints[BoardLayout.StartSquare(seat)];
            Assert.All(gm.PiecesOfSeat(seat), p => Assert.Equal(1, p.numberOfStepsAlreadyMoved));
            Assert.All(gm.PiecesOfSeat(seat), p => Assert.Equal(start.pathNum, p.commonPointNum));
            // Both lists of names are sorted, so the order in which pieces joined the square is
            // irrelevant, while a missing piece or one of another seat still fails.
            Assert.Equal(gm.PiecesOfSeat(seat).Select(p => p.Name).Order(), start.multipleObjects.Select(p => p.Name).Order());
            Assert.Equal("0", gm.allPlayers[seat].GetComponent<SeatPanel>()!.scoreLabel!.Value);
            Assert.Equal(GameManager.AllowedMisses, gm.allPlayers[seat].GetComponent<SeatPanel>()!.missMarkers!.ChildCount);
        }
        Assert.Equal("05:00", gm.timerTxt!.Value);
    }

    // Seat count, the lobby's avatars, and the avatar index each computer seat shows (by seat; -1 for no seat).
    public static TheoryData<int, int[], int[]> Opponents => new()
    {
        { 2, [6], [-1, -1, 6, -1] },
        { 3, [1, 7], [-1, 1, 7, -1] },
        { 4, [2, 4, 6], [-1, 2, 4, 6] },
    };

    /// <summary>
    /// Avatars go to the occupied opponent seats in rising seat order. With two seats the opponent
    /// sits at seat 2, so lobby [6] gives [-1, -1, 6, -1]; with three, [1, 7] goes to seats 1 and
    /// 2. Entry 0 of the expected list is not read, as seat 0 is the player.
    /// </summary>
    [Theory, MemberData(nameof(Opponents))]
    public void Seat_0_is_the_signed_in_player_and_the_opponents_have_names_ids_and_the_lobbys_avatars(int seats, int[] lobby, int[] shown)
    {
        using var match = MatchDriver.OpenCash(seats, lobby: client => SignIn(client, lobby));
        var avatars = RestApiManager.Instance!.avatars;

        var me = match.Panel(0);
        Assert.Equal("Asha", me.nameLabel!.Value);
        Assert.Equal("MDX123456", me.playerIdLabel!.Value);
        Assert.Same(avatars[5], me.avatar!.Sprite);
        for (var seat = 1; seat < 4; seat++)
        {
            // An empty seat keeps its panel and dice objects, but both must be inactive.
            Assert.Equal(shown[seat] >= 0, match.Gm.allPlayers[seat].ActiveSelf);
            Assert.Equal(shown[seat] >= 0, match.Gm.rollingDiceMultiPlay[seat].GameObject.ActiveSelf);
            if (shown[seat] < 0) continue;
            var panel = match.Panel(seat);
            Assert.Same(avatars[shown[seat]], panel.avatar!.Sprite);
            // Only the form of the id and the name's presence in the list are checked, not
            // particular values.
            Assert.Matches("^QVD[A-Z0-9]{6}$", panel.playerIdLabel!.Value);
            var k = GameManager.NamesList.IndexOf(panel.nameLabel!.Value);
            Assert.True(k >= 0, $"{panel.nameLabel.Value} is a name of the list");
        }
    }

    /// <summary>
    /// Without a lobby callback there is no player info to show: the name falls back to "You" and
    /// the id stays empty, while the opponent at seat 2 still needs an avatar.
    /// </summary>
    [Fact]
    public void Opened_from_the_command_line_nobody_is_signed_in_and_the_seat_reads_You()
    {
        using var match = MatchDriver.OpenCash(2);

        Assert.Equal("You", match.Panel(0).nameLabel!.Value);
        Assert.Equal("", match.Panel(0).playerIdLabel!.Value);
        Assert.NotNull(match.Panel(2).avatar!.Sprite);
    }

    [Fact]
    public void The_dice_of_the_seat_on_turn_steps_forward_and_only_the_players_dice_answers_taps()
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0);
        var dice = match.Gm.rollingDiceMultiPlay;
        // Gives the dice time to reach their sizes: 1 when forward, 0.84 when resting.
        match.Wait(0.3);
        Assert.All(dice.Skip(1), d => Assert.Equal(0.84f, d.Transform.LocalScale.X, 2));

        // The draws are scripted before the turn is handed over, so they are in place when seat
        // 1's turn opens.
        match.Game.Random.Script(1, 101, 37);
        match.GiveTurnTo(1);
        match.Wait(0.3);
        Assert.Equal(1f, dice[1].Transform.LocalScale.X, 2);
        Assert.Equal(0.84f, dice[2].Transform.LocalScale.X, 2);
        // The player's own dice keeps its full size even while seat 1 is on turn.
        Assert.Equal(1f, dice[0].Transform.LocalScale.X, 2);
        // Seat 1 has given up this turn and waits for its countdown: a tap on its dice rolls nothing for it.
        Assert.True(dice[1].GetComponent<Button>()!.Interactable);
        // Forgets sounds played so far, so that a dice roll heard later can only come after the
        // tap.
        match.Game.Audio.Clear();
        // Confirms that the tap really reaches the dice; if something covered it, the silence
        // checked below would prove nothing.
        var hit = match.Game.Host.TargetAt(dice[1].Transform.WorldRect.Centre);
        Assert.True(hit == dice[1].GameObject || hit == dice[1].numberedSpriteHolder!.GameObject, $"the tap lands on {hit}");
        match.Game.Host.Click(dice[1].GameObject);
        // Longer than a normal roll of 0.9 s, so a roll started by the tap would have been heard
        // by now.
        match.Wait(1.5);
        Assert.DoesNotContain("diceRoll", match.Game.Audio.Played);
        Assert.Equal(1, match.Gm.currentTurnIndex);
    }

    // Options of a cash match on the command line: what they write, or the error they give.
    public static TheoryData<string, string, string, string?> CommandLine => new()
    {
        { "1", "0", "40,20", null },
        { "2.5", "37.5", "100,50,25,0", null },
        { "0", "2", "1", "--minutes must be a number above 0 and at most 600, not '0'." },
        { "NaN", "2", "1", "--minutes must be a number above 0 and at most 600, not 'NaN'." },
        { "5", "-1", "1", "--fee must be a number of at least 0, not '-1'." },
        { "5", "2", "1,2,3,4,5", "--prizes must be one to four numbers of at least 0 separated by commas, not '1,2,3,4,5'." },
        { "5", "2", "10,,5", "--prizes must be one to four numbers of at least 0 separated by commas, not '10,,5'." },
    };

    /// <summary>
    /// Prepare returns null when the options are accepted and otherwise the message. Accepted
    /// values are compared with the static members the match will read.
    /// </summary>
    [Theory, MemberData(nameof(CommandLine))]
    public void The_command_line_configures_a_cash_match_on_a_local_ticket(string minutes, string fee, string prizes, string? error)
    {
        using var game = new GameHost();
        // A ticket from an earlier match must not survive: Prepare has to replace it with the
        // empty one of a local match.
        GameManager.MatchId = "left over";
        var options = new Dictionary<string, string> { ["seats"] = "3", ["minutes"] = minutes, ["fee"] = fee, ["prizes"] = prizes };

        Assert.Equal(error, SceneLaunch.Prepare(GameManager.OnlineGameSceneName, options));

        if (error is not null) return;
        Assert.True(GameManager.onlineMultiPlay && GameManager.playingWithBots && !GameManager.gameEnd);
        Assert.Equal(3, GameManager.GameType);
        // Parsed with the invariant culture, so "2.5" means the same whatever the machine's
        // regional settings.
        Assert.Equal(float.Parse(minutes, System.Globalization.CultureInfo.InvariantCulture), GameManager.GameTime);
        Assert.Equal(decimal.Parse(fee, System.Globalization.CultureInfo.InvariantCulture), GameManager.PoolValue);
        // The prizes are filled up with zeros to four places whatever the seat count: "40,20"
        // becomes 40, 20, 0, 0.
        var expected = prizes.Split(',').Select(p => decimal.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).Concat(Enumerable.Repeat(0m, 4)).Take(4);
        Assert.Equal(expected, GameManager.DistributedPrize);
        Assert.Equal("", GameManager.MatchId);
    }

    // Each row: when the device's own host name resolves (seconds after the match scene opens; -1 never, -2 it
    // fails), and what the log then says ("" for the ping itself).
    public static TheoryData<double, string> Lookups => new()
    {
        { 0, "" },
        { 0.5, "" },
        { -1, "No ping: Looking up the host name 'testhost' took too long." },
        { -2, "No ping: no such host" },
    };

    /// <summary>
    /// The test holds the lookup's task and completes it at the moment the row asks for, so a slow,
    /// failed or absent answer needs no real network.
    /// </summary>
    [Theory, MemberData(nameof(Lookups))]
    public void The_host_name_lookup_holds_up_no_frame_and_the_match_starts_whatever_it_gives(double resolvesAfter, string warning)
    {
        using var game = new GameHost();
        var answer = new TaskCompletionSource<System.Net.IPAddress[]>();
        game.Platform.HostLookup = answer.Task;
        game.Platform.PingMilliseconds = 7;
        var address = System.Net.IPAddress.Parse("10.1.2.3");
        // For 0 and -2 the task is already finished, or already failed, when the scene opens.
        if (resolvesAfter == 0) answer.SetResult([address]);
        if (resolvesAfter == -2) answer.SetException(new System.Net.Sockets.SocketException(11001, "no such host"));
        Assert.Null(SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "4" }));
        game.Open(GameManager.OnlineGameSceneName);

        game.Host.Advance(Math.Max(0, resolvesAfter));
        if (resolvesAfter > 0) answer.SetResult([address]);
        game.Host.Advance(1.5);
        // In the -1 row this is the first answer, 1.5 s after opening, and it must not undo the
        // timeout already logged. In the other rows the task is complete, where SetResult would
        // throw and TrySetResult does nothing.
        answer.TrySetResult([address]);
        game.Host.Advance(4);

        Assert.True(GameManager.gm.isCountingDown);
        Assert.Equal(warning.Length == 0 ? "7 ms" : "-- ms", UIManager.uiManager.ping!.Value);
        // Compares the whole list, so a repeated warning fails as well as a missing one.
        Assert.Equal(warning.Length == 0 ? [] : [warning], game.Log.At(LogLevel.Warning).Where(w => w.StartsWith("No ping", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ping_label_shows_the_ping_to_the_devices_own_address_and_a_device_without_one_plays_on(bool ipv4)
    {
        using var match = MatchDriver.OpenCash(4, setUp: game =>
        {
            game.Platform.PingMilliseconds = 7;
            // The IPv6 address comes first, so the IPv4 one has to be picked out by its kind and
            // not by its position.
            game.Platform.HostAddresses = ipv4 ? [System.Net.IPAddress.IPv6Loopback, System.Net.IPAddress.Parse("10.1.2.3")] : [System.Net.IPAddress.IPv6Loopback];
            game.Prefs.SetInt("sound", 1);
        });

        Assert.Equal(ipv4 ? "7 ms" : "-- ms", match.Ui.ping!.Value);
        Assert.Equal(ipv4, match.Game.Log.Contains("Got ping but not started") && match.Game.Log.Contains("Got ping"));
        Assert.Equal(!ipv4, match.Game.Log.Contains("No network adapters with an IPv4 address in the system!"));
        Assert.True(match.Gm.isCountingDown);
        // The stored sound value 1 selects the object at index 1 and hides the one at index 0.
        Assert.True(match.Ui.soundOnOff[1].ActiveSelf && !match.Ui.soundOnOff[0].ActiveSelf);
    }
}
