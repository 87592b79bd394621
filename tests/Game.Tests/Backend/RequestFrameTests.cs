using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.Backend;

public class RequestFrameTests
{
    private sealed class Caller : Behaviour { }

    private static readonly Prefab Overlay = new("loading", parent => new GameObject("Loading", parent));

    private static (GameHost Game, Caller Caller) Open(LoopbackBackend? server)
    {
        var game = new GameHost(settings: server?.Settings, extraScenes: r => r.Add("Probe", () =>
        {
            var canvas = Ui.Canvas();
            canvas.AddComponent<Caller>();
        }));
        game.Open("Probe");
        return (game, GameObject.Find("Canvas")!.GetComponent<Caller>()!);
    }

    [Fact]
    public void A_member_request_sends_its_body_in_order_with_the_headers_and_an_empty_bearer()
    {
        using var server = new LoopbackBackend().Answer("/api/v1/member/echo", """{"message":"done","data":"x"}""");
        var (game, caller) = Open(server);
        using var _ = game;
        BackendAnswer? answer = null;

        caller.StartCoroutine(BackendRequest.Post(StaticStrings.baseURL + "echo",
            [new("second", "2"), new("first", "1"), new("none", null)], member: true, Overlay, null, a => answer = a));
        Assert.NotNull(GameObject.Find("Loading"));
        game.Host.Frames(2);

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/v1/member/echo"), (seen.Method, seen.Path));
        Assert.Equal("""{"second":"2","first":"1","none":null}""", seen.Body);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal("Bearer", seen.Header("Authorization"));
        Assert.True(answer!.Is("done"));
        Assert.False(answer.Is("Done"));
        Assert.Null(GameObject.Find("Loading"));
    }

    [Fact]
    public void A_refused_connection_is_logged_and_the_overlay_goes_away()
    {
        var (game, caller) = Open(null);
        using var _ = game;
        var failed = false;

        caller.StartCoroutine(BackendRequest.Post("http://127.0.0.1:9/api/v1/member/x", [], true, Overlay, null,
            _ => Assert.Fail("no answer expected"), () => failed = true));
        game.Host.Frames(2);

        Assert.True(failed);
        Assert.NotEmpty(game.Log.At(LogLevel.Error));
        Assert.Null(GameObject.Find("Loading"));
    }
}
