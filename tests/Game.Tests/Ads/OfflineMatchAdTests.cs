/*
 * Follows a player through offline play, from the home to a match and back, or to the results,
 * with house ads on, and checks where the interstitial and the banner appear. Two tests tap their
 * way from the home screen; the other opens the local match directly. An interstitial covers the
 * window, so each one shown is closed through CloseInterstitial before play goes on.
 */
using Marrowdice.Engine.Hosting;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Ads.House;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Tests.Home;

namespace Marrowdice.Game.Tests.Ads;

public class OfflineMatchAdTests
{
    private static readonly Dictionary<string, string?> AdsOn = new() { [GameSettings.AdsEnabled] = "true" };

    /// <summary>
    /// Seconds of rest between interstitials, short enough for a second one to come due within a
    /// test.
    /// </summary>
    private const double ShortGap = 10;

    [Fact]
    public void Starting_a_match_from_the_offline_home_and_leaving_it_each_show_an_interstitial_and_the_banner_shows_only_in_the_match()
    {
        // The settings are copied before the gap is added, so AdsOn stays as it is for the other
        // tests.
        using var home = new HomeScreen(HomeScreen.Player(),
            new Dictionary<string, string?>(AdsOn) { [GameSettings.InterstitialGapSeconds] = ShortGap.ToString() });
        var host = home.Host;
        home.WaitForLoading();
        home.ShowPage(HomeScreen.PlayPage);
        home.Tap("ComputerMode");
        Assert.True(Ready());

        home.Tap("StartButton");
        host.Frames(2);

        Assert.Equal(GameManager.GameSceneName, SceneManager.ActiveSceneName);
        CloseInterstitial(host);
        // The banner is looked for only once the match's fill time has passed.
        host.Advance(UIManager.uiManager._fillDuration + 0.1);
        Assert.NotNull(host.Find("Banner"));
        // The rest began at the close, and the fill time has used up part of it, so the full gap
        // is an ample limit.
        Assert.True(host.RunUntil(Ready, ShortGap));

        home.Tap("MenuButton");
        home.Tap("Quit");
        home.Tap("Leave");
        Assert.Null(host.Find("Banner"));
        host.Frames(2);

        Assert.Equal(HomeUiManager.SceneName, SceneManager.ActiveSceneName);
        CloseInterstitial(host);
        Assert.Null(host.Find("Banner"));
    }

    [Fact]
    public void At_the_end_of_a_match_the_banner_goes_and_the_results_come_up_behind_an_interstitial()
    {
        using var game = new GameHost(settings: AdsOn);
        // Prepare has to return null before the match scene is opened with its two seats.
        Assert.Null(SceneLaunch.Prepare(GameManager.LocalGameSceneName, new Dictionary<string, string> { ["seats"] = "2" }));
        game.Open(GameManager.LocalGameSceneName);
        game.Host.Advance(UIManager.uiManager._fillDuration + 0.1);
        Assert.NotNull(game.Host.Find("Banner"));
        // Without a loaded ad the results would come up uncovered, and the closing step below
        // would fail.
        Assert.True(Ready());

        var ui = UIManager.uiManager;
        // Starts the ending routine directly, with no match played out.
        ui.StartCoroutine(ui.GameOver());
        game.Host.Advance(1.1);

        Assert.Null(game.Host.Find("Banner"));
        // Checked before the ad is closed, which proves that the results are already up behind it.
        Assert.True(ui.GameOverPanel!.ActiveSelf);
        CloseInterstitial(game.Host);
    }

    /// <summary>
    /// Takes the same way as the first test but keeps the default rest, which the fill time does
    /// not use up, so leaving finds no ad to wait for.
    /// </summary>
    [Fact]
    public void Leaving_a_match_soon_after_its_interstitial_was_closed_goes_home_at_once_with_no_other()
    {
        using var home = new HomeScreen(HomeScreen.Player(), AdsOn);
        var host = home.Host;
        home.WaitForLoading();
        home.ShowPage(HomeScreen.PlayPage);
        home.Tap("ComputerMode");
        home.Tap("StartButton");
        host.Frames(2);
        CloseInterstitial(host);
        host.Advance(UIManager.uiManager._fillDuration + 0.1);

        home.Tap("MenuButton");
        home.Tap("Quit");
        home.Tap("Leave");
        host.Frames(2);

        Assert.Equal(HomeUiManager.SceneName, SceneManager.ActiveSceneName);
        Assert.Null(host.Find("Interstitial"));
    }

    private static bool Ready() => AdSdk.Network.IsAdReady(AdFormat.Interstitial, AdManager.Instance.interstitialId);

    // The interstitial covers the window until its close button, which comes after its delay, is pressed.
    private static void CloseInterstitial(HeadlessHost host)
    {
        var view = host.Find("Interstitial");
        Assert.NotNull(view);
        Assert.True(AdBench.IsWithin(host.TargetAt(Vector2.Zero), view), "the advertisement should take the pointer");
        // Holds only while the delay is still running, so call this soon after the ad comes up.
        Assert.Null(host.Find("AdClose"));
        host.Advance(HouseAdNetwork.CloseDelay(AdFormat.Interstitial) + 0.1);
        host.Click(host.Find("AdClose")!);
        host.Frame();
        Assert.True(view.IsDestroyed);
    }
}
