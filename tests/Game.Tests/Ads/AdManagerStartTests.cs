/*
 * Checks how the ad controller starts up, stays single across scenes and reloads an ad after it is
 * dismissed. Most tests run it in an AdBench over a scripted network, which records the calls it
 * receives and reports events only when told to; a frame then lets the controller react. The last
 * test uses a plain GameHost instead, to cover the start from the game's own first scene.
 */
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.Ads;

public class AdManagerStartTests
{
    [Fact]
    public void It_sets_the_key_and_initialises_then_once_ready_loads_every_format_in_order()
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        // The bench has already run a frame, yet no load has been requested: loading has to wait
        // until the network reports ready.
        Assert.Equal(["SetSdkKey house-network", "InitializeSdk"], bench.Scripted.Calls);

        bench.ScriptedReady();

        // The whole call list is compared, so an extra, missing or reordered call fails the test,
        // as would a banner background other than white with zero alpha.
        Assert.Equal(
        [
            "SetSdkKey house-network", "InitializeSdk",
            "Load AppOpen house-app-open",
            "CreateBanner house-banner BottomCenter", $"BannerColor house-banner {new Color(1, 1, 1, 0)}",
            "Load Interstitial house-interstitial",
            "Load Rewarded house-rewarded",
        ], bench.Scripted.Calls);
    }

    [Fact]
    public void One_controller_lives_across_scenes_and_one_a_scene_brings_destroys_its_own_object()
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        var first = bench.Ads;
        Assert.Equal("AdManager", first.GameObject.Name);

        // This scene creates a second controller while the first is still alive, and the newcomer
        // is the one that must go.
        SceneManager.LoadScene(AdBench.SceneWithController);
        bench.Host.Frames(2);
        SceneManager.LoadScene(AdBench.OtherScene);
        bench.Host.Frames(2);

        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still be found.
        var live = bench.Game.World.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<AdManager>(includeInactive: true));
        Assert.Equal([first], live);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(bench.Scripted.Calls, c => c == "InitializeSdk");
    }

    [Fact]
    public void A_dismissed_app_open_ad_is_loaded_again_for_the_unit_the_notification_names()
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        bench.ScriptedReady();

        bench.Scripted.Hides(AdFormat.AppOpen);
        bench.Host.Frame();

        // One load comes from the start-up and the second from the dismissal.
        Assert.Equal(2, bench.Scripted.TimesOf("Load AppOpen house-app-open").Count);
    }

    [Fact]
    public void The_splash_starts_the_controller_so_an_interstitial_is_ready_before_the_first_match()
    {
        using var game = new GameHost(settings: new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "true" });
        game.Open(SceneCatalog.FirstScene);
        game.Host.Frames(3);

        // The game must still be in its first scene, otherwise the ready interstitial could be the
        // work of a later one.
        Assert.Equal(SceneCatalog.FirstScene, SceneManager.ActiveSceneName);
        Assert.True(AdSdk.Network.IsAdReady(AdFormat.Interstitial, AdManager.Instance.interstitialId));
    }
}
