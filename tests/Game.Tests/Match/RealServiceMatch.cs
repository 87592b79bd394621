using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

/// <summary>The game against the real service: buying a slot in the lobby, and frames that move the service's clock with the game's.</summary>
internal static class RealServiceMatch
{
    /// <summary>
    /// Signs in by device on the sign-in screen, as the command line opens the home, and buys a slot of the shipped
    /// catalogue ("duel-10": ₹10 to enter, five minutes, ₹18 for the first), moving the service's clock with the
    /// game's until the cash match is on.
    /// </summary>
    public static async Task<(string Uid, long Before, ServiceMatch Match)> BuyAsync(GameHost game, TestService service, string slot, long fee = 1000)
    {
        var host = game.Host;
        Assert.Null(SceneLaunch.Prepare(HomeUIManager.SceneName, new Dictionary<string, string>()));
        game.Open(SceneLaunch.FirstScene(HomeUIManager.SceneName));
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == HomeUIManager.SceneName, 15));
        var uid = await service.UidOfDeviceAsync(game.Platform.DeviceId);
        Assert.NotNull(uid);
        var before = await service.BalancePaiseAsync(uid);
        Assert.True(host.RunUntil(() => Card(slot) is not null, 15));
        host.Advance(6);
        host.Click(Card(slot)!.Transform.Children.Single(c => c.GameObject.Name == "PlayButton").GameObject);
        for (var i = 0; i < 60 * 40 && host.World.Scenes.ActiveSceneName != GameManager.OnlineGameSceneName; i++) Frame(host, service);
        Assert.Equal(GameManager.OnlineGameSceneName, host.World.Scenes.ActiveSceneName);
        Assert.NotEqual("", GameManager.MatchId);
        Assert.Equal(before - fee, await service.BalancePaiseAsync(uid));
        return (uid, before, Assert.IsType<ServiceMatch>(MatchFollower.Current!.Authority));
    }

    // Waits (in real time) for the answers of the requests on their way, so the service's clock stands still meanwhile.
    public static void LockStep(ServiceMatch match)
    {
        for (var i = 0; i < 3000 && match.Busy; i++)
        {
            Thread.Sleep(1);
            match.Update(World.Current.Clock.Time);
        }
    }

    /// <summary>One frame, the service's clock moved with the game's once the requests on their way have been answered.</summary>
    public static void Frame(Engine.Hosting.HeadlessHost host, TestService service)
    {
        SpinWait.SpinUntil(() => host.World.Web.InFlight == 0, TimeSpan.FromSeconds(3));
        var before = host.Now;
        host.Frame();
        service.Clock.Advance(TimeSpan.FromSeconds(host.Now - before));
    }

    /// <summary>
    /// A loopback address whose game port (the client's fixed 6000) is free now: drawn afresh for each service, so that
    /// the same tests running at once in another checkout do not meet at one address.
    /// </summary>
    public static string FreeGameAddress()
    {
        for (var attempt = 0; ; attempt++)
        {
            var address = $"127.31.{Random.Shared.Next(1, 255)}.{Random.Shared.Next(1, 255)}";
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Parse(address), TestService.GamePort);
            try
            {
                probe.Start();
                return address;
            }
            catch (System.Net.Sockets.SocketException) when (attempt < 20)
            {
            }
            finally
            {
                probe.Stop();
            }
        }
    }

    private static GameObject? Card(string slot) =>
        World.Current.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<PlayGame>()).FirstOrDefault(c => c.GameId == slot)?.GameObject;
}
