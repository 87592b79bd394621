/*
 * Checks sign-in and profile reading across both sides by running the game's client against a
 * service in the same process. The service starts with the test object, and its host goes into the
 * settings before the game is built. The game is disposed when the test method ends, the service
 * after it.
 */
using Marrowdice.Game.Backend;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Backend;

/// <summary>The game's own backend client against the real backend service, started in this process.</summary>
public sealed class RealServiceTests : IDisposable
{
    private readonly TestService _service = TestService.StartForGame();

    /// <summary>
    /// Dispose cannot await, so it blocks until the service has shut down.
    /// </summary>
    public void Dispose() => _service.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Fact]
    public void A_first_run_signs_in_by_device_on_the_sign_in_screen_and_reads_its_profile_from_the_service()
    {
        using var game = new GameHost(settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = _service.Host },
            extraScenes: StubScenes.Add);
        // Must be set before the scene opens, because sign-in goes by this id; the service is
        // asked for the same id below.
        game.Platform.DeviceId = "3f1c0e4b9a7d42c6b8e15d2a90c4f7e1";

        game.Open("Login_Scene");
        game.Host.Frames(3);

        Assert.Equal("Ludo_Home_Scene", SceneManager.ActiveSceneName);
        var token = game.Prefs.GetString("token");
        Assert.Equal(43, token.Length);
        var uid = _service.UidOfDevice("3f1c0e4b9a7d42c6b8e15d2a90c4f7e1");
        Assert.NotNull(uid);

        var client = RestApiManager.Instance!;
        client.StartCoroutine(client.getProfile());
        game.Host.Frames(2);

        var record = client.playerInfo;
        Assert.Equal((uid, 1000, 0, 0), (record.uId, record.balance, record.totalGame, record.totalwinMatches));
        Assert.StartsWith("Player ", record.firstName);
        Assert.DoesNotContain(game.Log.Messages, line => line.Contains(token));
    }
}
