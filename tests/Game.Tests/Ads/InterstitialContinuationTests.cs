/*
 * Checks that showInterstitialAd runs its continuation exactly once, whether the ad displays,
 * fails to display or was never there. The scripted network does nothing by itself: a test orders
 * each outcome, and the notice reaches the manager only at the next frame. Its call log then shows
 * how many loads and shows the manager asked for.
 */
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Tests.Ads;

public class InterstitialContinuationTests
{
    private const AdFormat Interstitial = AdFormat.Interstitial;

    // Situations in which no interstitial is ready when one is requested.
    public static TheoryData<string> NothingReady => new() { "network not ready yet", "load failed", "loaded ad already shown" };

    /// <summary>
    /// In the last situation the first request uses up the only loaded ad, and no new one is loaded
    /// because that ad is never closed. Its display notice must be handled first, or the overlay
    /// would still be up.
    /// </summary>
    [Theory]
    [MemberData(nameof(NothingReady))]
    public void With_none_ready_the_continuation_runs_before_the_request_returns(string situation)
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        if (situation != "network not ready yet") bench.ScriptedReady();
        if (situation == "load failed") bench.Scripted.LoadFails(Interstitial);
        if (situation == "loaded ad already shown")
        {
            bench.Scripted.LoadSucceeds(Interstitial);
            bench.Host.Frame();
            bench.Ads.showInterstitialAd(null);
            bench.Scripted.Displays(Interstitial);
        }
        bench.Host.Frame();
        // Counted after the set-up, as one of the situations has already shown an ad.
        var shows = bench.Scripted.TimesOf("Show").Count;
        var runs = 0;

        bench.Ads.showInterstitialAd(() => runs++);

        Assert.Equal(1, runs);
        Assert.Null(bench.Overlay);
        Assert.Equal(shows, bench.Scripted.TimesOf("Show").Count);
    }

    public static TheoryData<string> Endings => new() { "displayed", "display failed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_shown_interstitial_runs_its_continuation_once_and_takes_the_overlay_away(string ending)
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        bench.ScriptedInterstitialLoaded();
        var runs = 0;

        bench.Ads.showInterstitialAd(() => runs++);
        // While the network has not yet reported, the continuation waits and the overlay stays up.
        Assert.Equal(0, runs);
        Assert.NotNull(bench.Overlay);
        Assert.Single(bench.Scripted.TimesOf("Show Interstitial house-interstitial"));

        var loads = bench.Scripted.TimesOf("Load Interstitial").Count;
        End(bench, ending);
        bench.Host.Frame();
        Assert.Equal(1, runs);
        Assert.Null(bench.Overlay);
        // A failed display reloads at once, since no closing will follow it; a displayed ad is
        // replaced only when it closes.
        Assert.Equal(ending == "display failed" ? loads + 1 : loads, bench.Scripted.TimesOf("Load Interstitial").Count);

        // A late or repeated notification does not run it again.
        End(bench, ending);
        bench.Host.Frames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Closing_a_displayed_interstitial_loads_the_next_one()
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        bench.ScriptedInterstitialLoaded();
        bench.Ads.showInterstitialAd(null);
        bench.Scripted.Displays(Interstitial);
        bench.Host.Frame();
        // Taken after the display was handled, so the one extra load can only come from the
        // closing.
        var loads = bench.Scripted.TimesOf("Load Interstitial").Count;

        bench.Scripted.Hides(Interstitial);
        bench.Host.Frame();

        Assert.Equal(loads + 1, bench.Scripted.TimesOf("Load Interstitial").Count);
    }

    /// <summary>
    /// The first request has taken the loaded ad, so the second has nothing to wait for and its
    /// continuation overtakes the first.
    /// </summary>
    [Fact]
    public void A_request_while_one_is_on_its_way_runs_its_own_continuation_at_once_and_each_runs_once()
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        bench.ScriptedInterstitialLoaded();
        var runs = new List<string>();

        bench.Ads.showInterstitialAd(() => runs.Add("first"));
        bench.Ads.showInterstitialAd(() => runs.Add("second"));
        Assert.Equal(["second"], runs);

        bench.Scripted.Displays(Interstitial);
        bench.Host.Frames(2);
        Assert.Equal(["second", "first"], runs);
        Assert.Null(bench.Overlay);
        // The text is matched as a prefix, so "ShowBanner" calls would count here as well.
        Assert.Single(bench.Scripted.TimesOf("Show"));

        // Once it is displayed, the next request is an ordinary one again.
        bench.Ads.showInterstitialAd(() => runs.Add("third"));
        Assert.Equal(["second", "first", "third"], runs);
    }

    /// <summary>
    /// Only queues the notice; the caller must run a frame before checking its effect.
    /// </summary>
    private static void End(AdBench bench, string ending)
    {
        if (ending == "displayed") bench.Scripted.Displays(Interstitial);
        else bench.Scripted.FailsToDisplay(Interstitial);
    }
}
