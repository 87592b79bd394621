/*
 * Checks that showing or clicking an interstitial is reported to the game's backend and that only
 * a successful answer is logged as such. Shown puts an interstitial on screen over a scripted
 * network, Happen raises one event on it, and further frames give the request to the loopback
 * server time to be answered. The server's recorded requests and the game's log are then compared
 * with what is expected.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Tests.Ads;

public class AdReportTests
{
    private const string Path = "/api/v1/member/addad";

    // A display reports show "1" and click "0"; a click reports show "0" and click "1".
    public static TheoryData<string, string, string> Events => new()
    {
        { "displayed", """{"show":"1","click":"0"}""", "Ad shown" },
        { "clicked", """{"show":"0","click":"1"}""", "Ad Clicked" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_interstitial_display_or_click_is_reported_with_the_bearer_token_and_logged(string happening, string body, string line)
    {
        using var server = new LoopbackBackend().Answer(Path, """{"message":"Data added"}""");
        using var bench = Shown(server);
        // The token has to be stored before the event, because the report's Authorization header
        // is built from it.
        bench.Game.Prefs.SetString("token", "tok-1");

        Happen(bench, happening);
        // The bench gives the client a "Loading" panel, so its absence shows that a report goes
        // out without covering the game.
        Assert.Null(bench.Host.Find("Loading"));
        bench.Host.Frames(3);

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", Path, body), (seen.Method, seen.Path, seen.Body));
        Assert.Equal("Bearer tok-1", seen.Header("Authorization"));
        Assert.Contains(body, bench.Game.Log.Messages);
        Assert.Contains(line, bench.Game.Log.Messages);
        Assert.DoesNotContain(line == "Ad shown" ? "Ad Clicked" : "Ad shown", bench.Game.Log.Messages);
    }

    // Answers that are not a success: nothing but the body (and an HTTP error) is logged.
    public static TheoryData<int, string> Refusals => new()
    {
        { 200, """{"message":"data added"}""" },
        { 200, """{"message":"Not added"}""" },
        { 200, """{"data":"Data added"}""" },
        { 500, """{"message":"Data added"}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Any_other_answer_logs_neither_line(int status, string answer)
    {
        // The rows come close to success: a lower-case d, another text, the right text under
        // another key, and the right body with status 500. Only "Data added" under message, with a
        // successful status, may count.
        using var server = new LoopbackBackend().Answer(Path, answer, status);
        using var bench = Shown(server);

        Happen(bench, "displayed");
        Happen(bench, "clicked");
        bench.Host.Frames(3);

        // Both reports must have arrived, otherwise the missing log lines would prove nothing.
        Assert.Equal(2, server.Requests.Count);
        Assert.DoesNotContain("Ad shown", bench.Game.Log.Messages);
        Assert.DoesNotContain("Ad Clicked", bench.Game.Log.Messages);
    }

    [Fact]
    public void Without_a_backend_client_nothing_is_reported_and_the_continuation_still_runs()
    {
        using var server = new LoopbackBackend().Answer(Path, """{"message":"Data added"}""");
        // The server settings are passed although no client is created, so a report sent by some
        // other way would still reach the server and be noticed.
        using var bench = new AdBench(() => new ScriptedAdNetwork(), server.Settings);
        bench.ScriptedInterstitialLoaded();
        var runs = 0;
        bench.Ads.showInterstitialAd(() => runs++);

        Happen(bench, "displayed");
        Happen(bench, "clicked");
        bench.Host.Frames(3);

        // The continuation runs exactly once, even though both a display and a click were raised
        // after it was handed over.
        Assert.Equal(1, runs);
        Assert.Empty(server.Requests);
        Assert.Empty(bench.Game.Log.At(LogLevel.Error));
    }

    // An interstitial on screen, with the backend client in the scene, pointed at the server.
    private static AdBench Shown(LoopbackBackend server)
    {
        var bench = new AdBench(() => new ScriptedAdNetwork(), server.Settings, backendClient: true);
        // The interstitial has to be loaded before it is shown, so the order of these two calls
        // matters.
        bench.ScriptedInterstitialLoaded();
        bench.Ads.showInterstitialAd(null);
        return bench;
    }

    private static void Happen(AdBench bench, string happening)
    {
        // Any word other than "displayed" counts as a click, so a misspelt event name would not be
        // caught here.
        if (happening == "displayed") bench.Scripted.Displays(AdFormat.Interstitial);
        else bench.Scripted.Clicks(AdFormat.Interstitial);
        // The controller handles the network's event during a frame, so without this one no report
        // would have been started when the caller checks.
        bench.Host.Frame();
    }
}
