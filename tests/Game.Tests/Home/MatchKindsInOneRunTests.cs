/*
 * Plays three kinds of match one after another in a single process: a cash match from the lobby,
 * one against the computer and a local one. The match configuration is static, so whatever one
 * match leaves behind would show in the next; after each scene change the test checks the statics,
 * the pieces in use or the seats that get a turn. A loopback backend counts the loss reports
 * throughout, and Leave ends the first two matches through the menu as a player would.
 */
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Tests.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Home;

public class MatchKindsInOneRunTests
{
    private const string ReportPath = "/api/v1/member/addperfor";

    [Fact]
    public void A_cash_match_then_an_offline_one_then_a_local_one_in_one_run_are_each_built_as_their_own_kind()
    {
        using var service = new LoopbackBackend().Answer(ReportPath, """{"message":"Performance Added"}""");
        using var game = new GameHost(seed: 5, settings: service.Settings, extraScenes: MatchDriver.AddLobby);
        var host = game.Host;
        // Counts afresh at each call, so the same function serves for polling here and for the
        // final total.
        var reports = () => service.Requests.Count(r => r.Path == ReportPath);
        game.Prefs.SetString("token", "tok");
        game.Open("Lobby");

        // A cash match bought in the lobby, left half-way: the one ticket is reported as lost.
        Assert.Null(SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "2", ["prizes"] = "18" }));
        (GameManager.GameId, GameManager.MatchId) = ("slot-7", "T-1");
        // The ids are in the statics before the scene opens, and the offline match further down
        // must find both empty again.
        game.Open(GameManager.OnlineGameSceneName);
        host.Advance(20);
        Leave(game, "entry fee");
        // The report travels over a real loopback connection, so the host keeps running for up to
        // 5 seconds until it arrives.
        Assert.True(host.RunUntil(() => reports() == 1, 5));
        Assert.Equal("Ludo_Home_Scene", host.World.Scenes.ActiveSceneName);

        // Logged out, a name entered for offline play: the offline home opens with "Vs Computer" chosen.
        game.Prefs.DeleteKey("token");
        game.Prefs.SetString("name", "Asha");
        host.World.Scenes.LoadScene("home");
        // The loading panel takes taps for five seconds; 5.2 gets past it before the start button
        // is clicked.
        host.Advance(5.2);
        Assert.True(host.Find("ComputerMode")!.GetComponent<Toggle>()!.IsOn);
        host.Click(host.Find("StartButton")!);
        host.Advance(5.2);

        Assert.Equal(GameManager.GameSceneName, host.World.Scenes.ActiveSceneName);
        Assert.Equal((true, false, "", ""), (GameManager.playingWithBots, GameManager.onlineMultiPlay, GameManager.MatchId, GameManager.GameId));
        var gm = GameManager.gm;
        // With two seats the players sit at 0 and 2, so seat 2 must hold the computer's blue
        // pieces while the red ones stay hidden.
        Assert.Same(gm.BluePlayerPiecesBots, gm.PiecesOfSeat(2));
        Assert.True(gm.PiecesOfSeat(2)[0].Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(gm.RedPlayerPiecesBots[0].Transform.Parent!.GameObject.ActiveSelf);
        var seats = new HashSet<int>();
        // This handler stays subscribed for the local match too, which is why clearing the set is
        // enough there.
        MatchEvents.TurnOpened += s => seats.Add(s);
        MatchDriver.PlayFor(game, 30);
        Assert.Equal([0, 2], seats.Order());
        Leave(game, "The match ends here.");
        host.Frame();
        Assert.Equal("home", host.World.Scenes.ActiveSceneName);

        // Then a local match from the same home.
        host.Advance(5.2);
        host.Click(host.Find("LocalMode")!);
        host.Click(host.Find("StartButton")!);
        host.Advance(5.2);

        Assert.Equal(GameManager.LocalGameSceneName, host.World.Scenes.ActiveSceneName);
        Assert.Equal((false, false), (GameManager.playingWithBots, GameManager.onlineMultiPlay));
        seats.Clear();
        MatchDriver.PlayFor(game, 30, everySeat: true);
        Assert.Equal([0, 2], seats.Order());
        // Still the one report from the cash match: neither offline match added another.
        Assert.Equal(1, reports());
    }

    // The match menu's quit and the leave question's answer, which says what leaving costs.
    private static void Leave(GameHost game, string cost)
    {
        // Each click needs the object the previous one brought up, so the order is fixed; the last
        // frame lets the answer take effect.
        game.Host.Click(game.Host.Find("MenuButton")!);
        game.Host.Click(game.Host.Find("Quit")!);
        Assert.Contains(cost, game.Host.Find("Cost")!.GetComponent<Text>()!.Value);
        game.Host.Click(game.Host.Find("Leave")!);
        game.Host.Frame();
    }
}
