using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

/// <summary>
/// The game's headless host against the real service: the online home opened as the command line opens it, the
/// two-seat slot of the shipped catalogue bought (₹10 to enter, five minutes, ₹18 for the first), and frames run with
/// the service's clock moved by the game's.
/// </summary>
internal static class ServiceDuel
{
    /// <summary>Opens the online home (signing in by device when no session is kept) and waits for it.</summary>
    public static void OpenHome(GameHost game)
    {
        var host = game.Host;
        Assert.Null(SceneLaunch.Prepare(HomeUIManager.SceneName, new Dictionary<string, string>()));
        game.Open(SceneLaunch.FirstScene(HomeUIManager.SceneName));
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == HomeUIManager.SceneName, 15));
    }

    /// <summary>Buys the duel from the home; the wallet has paid the fee and the scene follows the service's match.</summary>
    public static async Task<(string Uid, long Before, ServiceMatch Match)> Buy(GameHost game, TestService service)
    {
        var host = game.Host;
        OpenHome(game);
        var uid = await service.UidOfDeviceAsync(game.Platform.DeviceId);
        Assert.NotNull(uid);
        var before = await service.BalancePaiseAsync(uid);
        Assert.True(host.RunUntil(() => Card("duel-10") is not null, 15));
        host.Advance(6);
        host.Click(Card("duel-10")!.Transform.Children.Single(c => c.GameObject.Name == "PlayButton").GameObject);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == GameManager.OnlineGameSceneName, 25));
        Assert.NotEqual("", GameManager.MatchId);
        Assert.Equal(before - 1000, await service.BalancePaiseAsync(uid));
        return (uid, before, Followed());
    }

    /// <summary>The service's match the open scene follows.</summary>
    public static ServiceMatch Followed() => Assert.IsType<ServiceMatch>(MatchFollower.Current!.Authority);

    /// <summary>Waits (in real time) for the answers of the requests on their way, so the service's clock stands still meanwhile.</summary>
    public static void LockStep(ServiceMatch match)
    {
        for (var i = 0; i < 3000 && match.Busy; i++)
        {
            Thread.Sleep(1);
            match.Update(World.Current.Clock.Time);
        }
    }

    /// <summary>One frame of the game, and the service's clock moved as much.</summary>
    public static void Frame(Engine.Hosting.HeadlessHost host, TestService service)
    {
        var before = host.Now;
        host.Frame();
        service.Clock.Advance(TimeSpan.FromSeconds(host.Now - before));
    }

    private static GameObject? Card(string slot) =>
        World.Current.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<PlayGame>()).FirstOrDefault(c => c.GameId == slot)?.GameObject;
}
