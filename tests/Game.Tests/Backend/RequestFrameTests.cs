/*
 * Checks how one backend request runs from the loading overlay to the callback: what is sent,
 * which answers are handed on and which fail with a logged error. Most tests start a loopback
 * server, build a probe on it, run the request as a coroutine and then read the server's record
 * and the game's log. The base addresses are static and are set while a game is built, so they are
 * read only after the probe exists. The last test checks how those bases follow from the host
 * setting.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.Backend;

public class RequestFrameTests
{
    /// <summary>
    /// The tests look the overlay up by its object name, "Loading", not by the prefab's name.
    /// </summary>
    private static readonly Prefab Overlay = new("loading", parent => new GameObject("Loading", parent));

    // Each row: what the server answers (status, body; no status: nothing listens), what the frame hands on.
    public static TheoryData<int?, string, string?, bool> Answers => new()
    {
        { 200, """{"message":"done","data":1}""", "done", false },
        { 200, """{"message":"Done"}""", "Done", false },
        { 200, """{"data":1}""", null, false },
        { 200, """{"message":5}""", null, false },
        { 500, """{"message":"done"}""", null, true },
        { 404, "", null, true },
        { 200, "<html>busy</html>", null, true },
        { 200, "[1,2]", null, true },
        { 200, "", null, true },
        { null, "", null, true },
        { 200, """{"message":"done","message":"Done"}""", null, true },
        { 200, """{"message":"done","data":{"id":1,"id":2}}""", null, true },
        { 200, $$"""{"message":"{{new string('x', Engine.Web.WebRequest.MaxAnswerBytes)}}"}""", null, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_handed_on_only_when_it_is_a_JSON_object_and_the_overlay_always_goes_away(
        int? status, string body, string? message, bool errorLogged)
    {
        using var server = status is null ? null : new LoopbackBackend().Answer("/api/v1/member/echo", body, status.Value);
        using var probe = new BackendProbe(server);
        // Without a server the request goes to a fixed local address. Otherwise the base is read
        // here, after the probe has set it.
        var address = server is null ? "http://127.0.0.1:9/api/v1/member/echo" : StaticStrings.baseURL + "echo";
        BackendAnswer? answer = null;
        // Counts the callbacks as well as keeping the answer, so a second call for the same
        // request would fail the test.
        var handed = 0;

        probe.Api.StartCoroutine(BackendRequest.Post(address, [], member: true, Overlay, null, a => (answer, handed) = (a, handed + 1)));
        // No frame has run yet: the overlay has to be up as soon as the coroutine starts.
        Assert.NotNull(probe.Game.Host.Find("Loading"));
        probe.Game.Host.Frames(2);

        Assert.Null(probe.Game.Host.Find("Loading"));
        Assert.Equal(errorLogged, probe.Game.Log.At(LogLevel.Error).Count > 0);
        // Stack trace lines in .NET start with this text, so a failure must be logged without its
        // trace.
        Assert.All(probe.Game.Log.Messages, m => Assert.DoesNotContain("   at ", m));
        // A JSON object with no message, or with the number 5 as its message, still counts as an
        // answer: it is handed on once with a null Message.
        Assert.Equal(errorLogged ? 0 : 1, handed);
        Assert.Equal(message, answer?.Message);
        // Is compares with case: the "Done" row hands on its message, yet Is("done") is false.
        // When nothing was handed on, both sides are false.
        Assert.Equal(message == "done", answer?.Is("done") == true);
    }

    // Each row: member or sign-in call, the stored token, the Authorization header the server sees (none: absent).
    // A stored token outside the token alphabet is not sent: with a line break it would add headers of its own, and
    // a non-ASCII one would make every request fail.
    public static TheoryData<bool, string?, string?> Tokens => new()
    {
        { true, "tok-Secret-42", "Bearer tok-Secret-42" },
        { true, "tok/Secret+42==", "Bearer tok/Secret+42==" },
        { true, null, "Bearer" },
        { false, "tok-Secret-42", null },
        { true, "tok-Secret-42\r\nX-Injected: yes", "Bearer" },
        { true, "tök-Secret-42", "Bearer" },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void A_request_sends_its_body_in_order_with_its_headers_and_never_logs_the_token(bool member, string? token, string? authorization)
    {
        using var server = new LoopbackBackend().Answer("/api/v1/auth/echo", """{"message":"ok"}""").Answer("/api/v1/member/echo", """{"message":"ok"}""");
        using var probe = new BackendProbe(server);
        if (token is not null) PlayerPrefs.SetString("token", token);

        // The fields are given out of alphabetical order so that sorting would show, and the null
        // value must arrive as a JSON null instead of being left out.
        probe.Run(BackendRequest.Post((member ? StaticStrings.baseURL : StaticStrings.loginApi) + "echo",
            [new("second", "2"), new("first", "1"), new("none", null)], member, Overlay, "Body: ", _ => { }));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", member ? "/api/v1/member/echo" : "/api/v1/auth/echo"), (seen.Method, seen.Path));
        Assert.Equal("""{"second":"2","first":"1","none":null}""", seen.Body);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        // A sign-in call has no such header at all, while a member call without a usable token
        // still sends the bare word "Bearer".
        Assert.Equal(authorization, seen.Header("Authorization"));
        Assert.Null(seen.Header("X-Injected"));
        var names = seen.Headers.Select(h => h.Key).ToList();
        // IndexOf gives -1 for a missing name, which would let an absent Accept pass; the check of
        // its value above rules that out.
        if (member) Assert.True(names.IndexOf("Accept") < names.IndexOf("Authorization"), string.Join(", ", names));
        Assert.Contains("""Body: {"second":"2","first":"1","none":null}""", probe.Game.Log.Messages);
        // The row without a token has nothing to search for, so the null test comes first.
        Assert.DoesNotContain(probe.Game.Log.Messages, line => token is not null && line.Contains(token));
    }

    // Each row: a request and how many bytes its answer runs to, without a length; past its cap it fails unread.
    public static TheoryData<bool, int, bool> Streams => new()
    {
        { false, Engine.Web.WebRequest.MaxAnswerBytes / 2, true },
        { false, 64 << 20, false },
        { true, 64 << 20, false },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void An_answer_without_a_length_is_read_only_up_to_its_cap(bool picture, int bytes, bool read)
    {
        using var server = new LoopbackBackend().Stream("/big", bytes);
        using var probe = new BackendProbe(server);
        // Pictures and posts are both tried against 64 << 20 bytes, which is 67,108,864, to show
        // that each kind of request has a cap.
        var request = picture ? Engine.Web.WebRequest.GetPicture(server.Address("/big")) : Engine.Web.WebRequest.Post(server.Address("/big"), "{}");

        probe.Run(Send(request));

        Assert.True(request.IsDone);
        // Half the size separates the cases without needing an exact count: a read answer must
        // exceed it, while a refused one may hold at most 33,554,432 of its 67,108,864 bytes.
        Assert.Equal(read, request.Data.Length > bytes / 2);
        if (!read) Assert.Contains("larger than", request.Error);
    }

    [Fact]
    public void A_redirect_of_a_request_is_not_followed_and_fails_as_a_transport_failure()
    {
        // This answer would count as a successful sign-in, so following the redirect would show up
        // as a handed answer.
        using var elsewhere = new LoopbackBackend().Answer("/api/v1/auth/getdeviceId", """{"message":"user find successfully","data":"tok-X"}""");
        // A 307 asks the client to repeat the same method and body at the new address, so
        // following it would pass the device id on to the other server.
        using var server = new LoopbackBackend().Answer("/api/v1/auth/getdeviceId", "", 307, elsewhere.Address("/api/v1/auth/getdeviceId"));
        using var probe = new BackendProbe(server);
        var handed = 0;

        probe.Run(BackendRequest.Post(StaticStrings.loginApi + "getdeviceId", [new("deviceId", "dev-42")], member: false, Overlay, null, _ => handed++));

        Assert.Single(server.Requests);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(0, handed);
        Assert.Contains(probe.Game.Log.At(LogLevel.Error), m => m.Contains("/api/v1/auth/getdeviceId") && m.Contains("307"));
    }

    [Fact]
    public void A_header_value_with_a_line_break_is_refused_and_nothing_is_sent()
    {
        using var server = new LoopbackBackend().Answer("/api/v1/member/echo", """{"message":"ok"}""");
        using var probe = new BackendProbe(server);
        // Setting the header must not throw; the refusal appears in the request's result once it
        // is sent.
        var request = Engine.Web.WebRequest.Post(StaticStrings.baseURL + "echo", "{}").SetRequestHeader("X-Note", "note\r\nX-Injected: yes");

        probe.Run(Send(request));

        Assert.Empty(server.Requests);
        Assert.Equal(Engine.Web.WebResult.ConnectionError, request.Result);
        // The error names the header but must leave out its value, which is where X-Injected
        // stands.
        Assert.Contains("X-Note", request.Error);
        Assert.DoesNotContain("X-Injected", request.Error);
    }

    /// <summary>
    /// Wraps a bare request in a coroutine, the form that the probe runs, and waits there until the
    /// request is done.
    /// </summary>
    private static IEnumerator Send(Engine.Web.WebRequest request)
    {
        yield return request.Send();
    }

    // Each row: the backend host setting, the authentication base built from it.
    public static TheoryData<string, string> Hosts => new()
    {
        { "10.1.2.3", "http://10.1.2.3:6000/api/v1/auth/" },
        { "backend.example", "http://backend.example:6000/api/v1/auth/" },
        { "::1", "http://[::1]:6000/api/v1/auth/" },
        { "[::1]", "http://[::1]:6000/api/v1/auth/" },
        { "backend.example:7000", "http://127.0.0.1:6000/api/v1/auth/" },
        { "evil.example/x?", "http://127.0.0.1:6000/api/v1/auth/" },
        { "http://backend.example", "http://127.0.0.1:6000/api/v1/auth/" },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_bases_take_a_bare_host_from_the_setting_and_nothing_else(string host, string loginApi)
    {
        // Building the host is enough to set the bases; no scene has to be opened.
        using var game = new GameHost(settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = host });

        Assert.Equal(loginApi, StaticStrings.loginApi);
        Assert.Equal(loginApi.Replace("/auth/", "/member/"), StaticStrings.baseURL);
        Assert.Equal(loginApi.Contains("127.0.0.1"), game.Log.At(LogLevel.Error).Count == 1);
    }
}
