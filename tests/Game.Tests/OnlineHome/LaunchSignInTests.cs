/*
 * Checks that opening the online home without a stored session first signs in with the device,
 * then loads the member data with whatever token came back. The theory runs the scene against a
 * loopback server: Prepare may not ask anything, Open starts the sign-in, and the run continues
 * until getuiinfo is asked. The request order, the Authorization header, the stored token and the
 * log are then compared with the row.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.OnlineHome;

public class LaunchSignInTests
{
    private const string DeviceSignIn = "/api/v1/auth/getdeviceId";

    // Each row: the device sign-in's answer, and the token the home's requests then carry ("" when it opens signed out).
    public static TheoryData<string, string> Answers => new()
    {
        { """{"message":"user find successfully","data":"tok-D-1"}""", "tok-D-1" },
        { """{"message":"user find successfully","data":"tok\r\nX"}""", "" },
        { """{"message":"Device blocked"}""", "" },
    };

    [Theory, MemberData(nameof(Answers))]
    public void The_online_home_opened_without_a_session_signs_in_by_device_once_it_is_up_and_then_starts(string answer, string token)
    {
        using var server = new LoopbackBackend()
            .Answer(DeviceSignIn, answer)
            .Answer(OnlineHome.Member + "getprofile", OnlineHome.Profile())
            .Answer(OnlineHome.Member + "getuiinfo", OnlineHome.UiInfo());
        using var game = new GameHost(settings: server.Settings, extraScenes: StubScenes.Add);

        Assert.Null(SceneLaunch.Prepare(HomeUIManager.SceneName, new Dictionary<string, string>()));
        // Nothing is asked before the scene opens: the window comes up first.
        Assert.Empty(server.Requests);
        game.Open(HomeUIManager.SceneName);

        Assert.True(game.Host.RunUntil(() => server.Requests.Any(r => r.Path == OnlineHome.Member + "getuiinfo"), 10));
        var first = server.Requests.First(r => r.Path.StartsWith(OnlineHome.Member, StringComparison.Ordinal));
        Assert.Equal(DeviceSignIn, server.Requests[0].Path);
        // An empty token leaves "Bearer " with its trailing space, which is trimmed to match the
        // header as received: a signed-out home still sends "Bearer".
        Assert.Equal(("Bearer " + token).TrimEnd(), first.Header("Authorization"));
        Assert.Equal(token, game.Prefs.GetString("token"));
        Assert.Equal(token.Length == 0, game.Log.At(LogLevel.Warning).Any(w => w.Contains("refused", StringComparison.Ordinal)));
    }
}
