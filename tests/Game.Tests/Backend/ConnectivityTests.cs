using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Tests.Backend;

public class ConnectivityTests
{
    private const string Offline = "Error. Check internet connection!";

    private static int Overlays() =>
        GameObject.Find("Canvas")!.Transform.Children.Count(c => c.GameObject.Name == "NoInternetOverlay");

    // Each row: the scene that is open, the profile reads that coming back online starts there.
    [Theory]
    [InlineData("Ludo_Home_Scene", 1)]
    [InlineData("Probe", 0)]
    public void Going_offline_shows_one_overlay_and_coming_back_removes_it(string scene, int profileReads)
    {
        using var server = new LoopbackBackend().Answer("/api/v1/member/getprofile", """{"message":"user data get successfully","data":[]}""");
        using var probe = new BackendProbe(server, scene);
        probe.Game.Platform.IsReachable = false;

        probe.Game.Host.Frames(600);

        Assert.Equal(1, Overlays());
        Assert.Equal(1, probe.Game.Log.Messages.Count(m => m == Offline));
        probe.Game.Platform.IsReachable = true;
        probe.Game.Host.Frames(2);
        Assert.Equal(0, Overlays());
        Assert.Null(probe.Api.noInternetCheckObject);
        Assert.Equal(profileReads, server.Requests.Count(r => r.Path == "/api/v1/member/getprofile"));
        Assert.Equal(profileReads, probe.Screen.Refreshes);
    }

    [Fact]
    public void Each_change_of_connectivity_is_logged_once_however_long_it_lasts()
    {
        using var probe = new BackendProbe(null);

        foreach (var reachable in new[] { false, true, false })
        {
            probe.Game.Platform.IsReachable = reachable;
            probe.Game.Host.Frames(300);
        }

        Assert.Equal(2, probe.Game.Log.Messages.Count(m => m == Offline));
        Assert.Equal(1, probe.Game.Log.Messages.Count(m => m == "The network is reachable again."));
    }

    [Fact]
    public void An_overlay_that_left_with_its_scene_is_shown_again_in_the_next_one()
    {
        using var probe = new BackendProbe(null);
        probe.Game.Platform.IsReachable = false;
        probe.Game.Host.Frame();
        // With a stored name the offline home does not send the player on to the name entry.
        probe.Game.Prefs.SetString("name", "Asha");

        SceneManager.LoadScene("home");
        probe.Game.Host.Frames(2);

        Assert.Equal("home", SceneManager.ActiveSceneName);
        Assert.Equal(1, Overlays());
    }

    [Fact]
    public void Offline_play_can_be_started_while_the_offline_overlay_shows()
    {
        using var game = new SignIn.SignInGame(returning: true);
        game.Game.Platform.IsReachable = false;
        game.Start("Login_Scene");
        Assert.Equal(1, Overlays());

        // Click gives the tap to whatever lies on top, so an overlay covering this button would
        // leave the route at Login_Scene.
        game.Game.Host.Click(game.Game.Host.Find("PlayOffline")!);
        game.Game.Host.Frame();

        // The offline home sends a player without a stored name on to the name entry.
        Assert.Equal(["Login_Scene", "home", "LoginScene"], game.Route);
    }

    [Fact]
    public void A_second_backend_client_destroys_itself_and_the_first_keeps_its_record()
    {
        using var probe = new BackendProbe(null);
        var first = probe.Api;
        first.playerInfo.firstName = "Asha";
        first.lobbyAvatars.Add(4);

        // Opening the scene again brings a second client. The name and avatar 4 set above mark the
        // first one's record, so a replaced or emptied record would show.
        SceneManager.LoadScene("Probe");
        probe.Game.Host.Frames(2);

        Assert.Same(first, RestApiManager.Instance);
        Assert.Single(probe.Game.World.Scenes.AllRoots(), r => r.GetComponent<RestApiManager>() is not null);
        Assert.Equal("Asha", RestApiManager.Instance!.playerInfo.firstName);
        Assert.Equal([4], RestApiManager.Instance.lobbyAvatars);
        Assert.True(probe.Game.Platform.NeverSleep);
    }
}
