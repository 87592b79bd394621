using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

public class CashMatchServiceTests
{
    // An address of this test's own at the client's fixed port, apart from the loopback servers of the other tests.
    private const string Address = "127.0.31.7";

    [Fact]
    public async Task A_cash_match_bought_in_the_lobby_and_played_in_the_game_changes_the_wallet_only_by_the_fee_while_the_service_plays_it()
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions { Address = Address });
        using var game = new GameHost(seed: 3, settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = service.Host });
        var host = game.Host;
        Assert.Null(SceneLaunch.Prepare(HomeUIManager.SceneName, new Dictionary<string, string>()));
        // Opened as the command line opens it: the device signs in on the sign-in screen first.
        game.Open(SceneLaunch.FirstScene(HomeUIManager.SceneName));
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == HomeUIManager.SceneName, 15));
        var uid = await service.UidOfDeviceAsync(game.Platform.DeviceId);
        Assert.NotNull(uid);
        var before = await service.BalancePaiseAsync(uid);

        // The two-seat slot of the shipped catalogue: ₹10 to enter, five minutes, ₹18 for the first.
        Assert.True(host.RunUntil(() => Card("duel-10") is not null, 15));
        host.Advance(6);
        host.Click(Card("duel-10")!.Transform.Children.Single(c => c.GameObject.Name == "PlayButton").GameObject);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == GameManager.OnlineGameSceneName, 25));
        Assert.NotEqual("", GameManager.MatchId);
        Assert.Equal(before - 1000, await service.BalancePaiseAsync(uid));

        var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
        var limit = host.Now + 330;
        while (!MatchMoments.Reached(MatchMoment.Results) && host.Now < limit)
        {
            if (autopilot.Act()) host.Frame();
            else host.StepJumping();
        }
        Assert.True(MatchMoments.Reached(MatchMoment.Results));
        host.Frames(2);
        // The game still plays the match itself; its report settles nothing, and the service's own match has not moved on its clock.
        var settled = before - 1000;
        Assert.Equal(settled, await service.BalancePaiseAsync(uid));

        host.Click(UIManager.uiManager.GameOverPanel!.Transform.Children.Single(c => c.GameObject.Name == "Home").GameObject);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == HomeUIManager.SceneName, 2));
        host.Advance(6);
        Assert.Equal(settled, await service.BalancePaiseAsync(uid));
        var record = Marrowdice.Game.Backend.RestApiManager.Instance!.playerInfo;
        Assert.Equal(settled / 100, record.balance);
        Assert.Equal((0, 0), (record.totalGame, record.totalwinMatches));
    }

    private static GameObject? Card(string slot) =>
        World.Current.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<PlayGame>()).FirstOrDefault(c => c.GameId == slot)?.GameObject;
}
