using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

/// <summary>
/// The game's headless host against the real service: the online home opened as the command line opens it, a slot of
/// the shipped catalogue bought (by default the two-seat one: ₹10 to enter, five minutes, ₹18 for the first), and
/// frames run with the service's clock moved by the game's.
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

    /// <summary>
    /// Buys a slot from the home; the wallet has paid the fee and the scene follows the service's match. The service's
    /// clock stands still meanwhile, unless told to move with the game's (a search that waits for its end).
    /// </summary>
    public static async Task<(string Uid, long Before, ServiceMatch Match)> Buy(GameHost game, TestService service, string slot = "duel-10", long fee = 1000,
        bool clockMoves = false)
    {
        var host = game.Host;
        OpenHome(game);
        var uid = await service.UidOfDeviceAsync(game.Platform.DeviceId);
        Assert.NotNull(uid);
        var before = await service.BalancePaiseAsync(uid);
        Assert.True(host.RunUntil(() => Card(slot) is not null, 15));
        host.Advance(6);
        host.Click(Card(slot)!.Transform.Children.Single(c => c.GameObject.Name == "PlayButton").GameObject);
        if (clockMoves)
            for (var i = 0; i < 60 * 40 && host.World.Scenes.ActiveSceneName != GameManager.OnlineGameSceneName; i++) Frame(host, service);
        else host.RunUntil(() => host.World.Scenes.ActiveSceneName == GameManager.OnlineGameSceneName, 25);
        Assert.Equal(GameManager.OnlineGameSceneName, host.World.Scenes.ActiveSceneName);
        Assert.NotEqual("", GameManager.MatchId);
        Assert.Equal(before - fee, await service.BalancePaiseAsync(uid));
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

    /// <summary>One frame of the game, once the requests on their way have been answered, and the service's clock moved as much.</summary>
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
