/*
 * Runs the ad manager over house advertisements in a headless game and checks what a player would
 * meet: when an ad is ready, when it can be closed, what a tap opens, and how long interstitials
 * rest. Each test builds its own AdBench, then moves frames and time by hand, since nothing
 * happens between those calls. Views are looked up by object name, while notices are gathered by
 * handlers on the current network's events. A test that needs one certain card passes a factory
 * with a narrowed catalogue.
 */
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Ads.House;
using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Tests.Ads;

public class HouseAdNetworkTests
{
    private static readonly Dictionary<string, string?> AdsOn = new() { [GameSettings.AdsEnabled] = "true" };

    /// <summary>
    /// A property, so that each use reads the network current at that moment; a static field would
    /// hold on to the one from the first test that ran.
    /// </summary>
    private static AdNetwork Net => AdSdk.Network;

    /// <summary>
    /// The bench gets no settings here, which leaves ads off. The 200 s jump is longer than the
    /// longest reload wait (64 s) and the 90 s rest, so lateness can't explain the absence of an
    /// ad.
    /// </summary>
    [Fact]
    public void With_ads_off_nothing_is_ever_ready_and_nothing_is_drawn()
    {
        using var bench = new AdBench();
        bench.Ads.ShowBannerAd();
        bench.Host.AdvanceJumping(200);
        var runs = 0;

        bench.Ads.showInterstitialAd(() => runs++);

        // No frame runs after the request, so the continuation must have run inside the call
        // itself.
        Assert.Equal(1, runs);
        Assert.All(Enum.GetValues<AdFormat>(), f => Assert.False(Net.IsAdReady(f, Unit(f))));
        Assert.Null(bench.Host.Find("HouseAds"));
    }

    /// <summary>
    /// The server has no answer set up for the picture's path, so the request reaches it but yields
    /// no picture. The broken card is the only one left in the catalogue, so no other can load in
    /// its place.
    /// </summary>
    [Fact]
    public void A_picture_address_that_fails_to_load_fails_the_load_and_the_retry_follows_the_back_off()
    {
        using var server = new LoopbackBackend();
        var failures = new List<(double Time, AdErrorCode Code)>();
        using var bench = new AdBench(() =>
        {
            var catalog = HouseCatalog.Default();
            var broken = catalog.Fullscreen[0] with { PictureUrl = $"http://{server.Host}:6000/promo/missing.png" };
            var net = new HouseAdNetwork(catalog with { Fullscreen = [broken] });
            // Attached inside the factory, before the bench has the network, so that the very
            // first failure is counted too.
            net.Interstitial.LoadFailed += (_, error) => failures.Add((World.Current.Clock.Time, error.Code));
            return net;
        }, AdsOn);

        Assert.True(bench.JumpUntil(() => failures.Count == 2, 10));

        Assert.Equal([AdErrorCode.PictureFailed, AdErrorCode.PictureFailed], failures.Select(f => f.Code));
        // The last argument is a number of decimals: 2.04 rounds to 2.0 and passes, 2.06 does not.
        // The slack takes in the time the second load needs to fail.
        Assert.Equal(2, failures[1].Time - failures[0].Time, 1);
        Assert.Contains(server.Requests, r => r.Path == "/promo/missing.png");
        Assert.False(Net.IsAdReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)));
    }

    // Every full-window format: the close button shows after the format's delay; closing hides it and says so.
    public static TheoryData<AdFormat> Formats => new() { AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.Rewarded };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_full_window_ad_gets_its_close_button_after_its_delay_and_closing_it_hides_it(AdFormat format)
    {
        using var bench = new AdBench(settings: AdsOn);
        var notices = new List<string>();
        Net.EventsOf(format).Hidden += (unit, _) => notices.Add($"hidden {unit}");
        // Listens on the rewarded events whatever the format, so a reward given for another format
        // would show up in the list.
        Net.Rewarded.RewardReceived += (unit, _, _) => notices.Add($"reward {unit}");
        Assert.True(bench.JumpUntil(() => Net.IsAdReady(format, Unit(format)), 1));

        Net.ShowAd(format, Unit(format));
        bench.Host.Frame();
        var view = bench.Host.Find(format.ToString());
        Assert.NotNull(view);
        Assert.Null(bench.Host.Find("AdClose"));

        // Stops 0.2 s short of the delay, then goes 0.2 s past it, so that the frame length can't
        // decide the result.
        bench.Host.Advance(HouseAdNetwork.CloseDelay(format) - 0.2);
        Assert.Null(bench.Host.Find("AdClose"));
        bench.Host.Advance(0.4);
        bench.Host.Click(bench.Host.Find("AdClose")!);
        bench.Host.Frame();

        Assert.True(view.IsDestroyed);
        var unitId = Unit(format);
        // The lists are compared in order: closing a rewarded ad must give the reward first and
        // report the closing second.
        Assert.Equal(format == AdFormat.Rewarded ? [$"reward {unitId}", $"hidden {unitId}"] : [$"hidden {unitId}"], notices);
    }

    [Fact]
    public void An_interstitial_covers_a_scene_change_behind_it_and_a_tap_on_its_card_opens_the_address()
    {
        using var bench = new AdBench(settings: AdsOn);
        var clicks = 0;
        Net.Interstitial.Clicked += (_, _) => clicks++;
        Assert.True(bench.JumpUntil(() => Net.IsAdReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)), 1));

        // The continuation changes the scene while the ad is up, so the view has to outlive the
        // scene it was opened over.
        bench.Ads.showInterstitialAd(() => SceneManager.LoadScene(AdBench.OtherScene));
        bench.Host.Frames(2);

        Assert.Equal(AdBench.OtherScene, SceneManager.ActiveSceneName);
        var view = bench.Host.Find("Interstitial")!;
        Assert.True(AdBench.IsWithin(bench.Host.TargetAt(Vector2.Zero), view), "the advertisement should take the pointer");
        // Which card comes up is not fixed here, so its headline is used to find the matching
        // catalogue entry and the address to expect. Single needs headlines to be unique.
        var headline = bench.Host.Find("Headline")!.GetComponent<Text>()!.Value;
        bench.Host.Click(bench.Host.Find("AdCard")!);
        bench.Host.Frame();
        bench.Host.Click(bench.Host.Find("AdCard")!);
        bench.Host.Frame();

        // Once per display, however often the card is tapped.
        Assert.Equal(1, clicks);
        Assert.Equal([HouseCatalog.Default().Fullscreen.Single(c => c.Headline == headline).Address], bench.Game.Platform.Opened);
        // A tap opens the address but leaves the ad in place.
        Assert.False(view.IsDestroyed);
    }

    [Fact]
    public void The_banner_asked_for_before_it_exists_shows_at_the_bottom_centre_once_created_and_hides_on_request()
    {
        using var bench = new AdBench(settings: AdsOn);
        bench.Ads.ShowBannerAd();
        bench.Host.Frames(3);

        var banner = bench.Host.Find("Banner");
        Assert.NotNull(banner);
        // The origin is the middle of the canvas. With a canvas 1000 high and a banner 100 high
        // the centre would be at -450, so the banner would reach from -500 to -400, flush with the
        // lower edge.
        Assert.Equal(new Vector2(0, -(Canvas.ReferenceHeight - BannerAdView.Height) / 2), banner.Transform.WorldRect.Centre);
        Assert.Equal(new Color(1, 1, 1, 0), banner.GetComponent<Image>()!.Color);

        bench.Ads.HideBannerAd();
        // Checked with no frame in between: hiding and showing take effect within the call.
        Assert.Null(bench.Host.Find("Banner"));
        bench.Ads.ShowBannerAd();
        Assert.NotNull(bench.Host.Find("Banner"));
    }

    // Requests after an interstitial was shown for 20 s and then closed: seconds after the close -> whether one shows.
    // The rest counts from the close, not from the display; a request that finds none runs its continuation at once.
    public static TheoryData<double, bool> Rests => new() { { 1, false }, { 75, false }, { 89.5, false }, { 90.5, true } };

    /// <summary>
    /// The last two rows stand half a second either side of a 90 s rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rests))]
    public void No_interstitial_is_offered_until_the_rest_after_the_last_one_closed_has_passed(double afterClose, bool shown)
    {
        using var bench = new AdBench(settings: AdsOn);
        Assert.True(bench.JumpUntil(() => Net.IsAdReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)), 1));
        bench.Ads.showInterstitialAd(null);
        bench.Host.Frames(2);
        // These 20 s tell the two ways of counting apart: 75 s after the close is already 95 s
        // after the display, so a rest counted from the display would offer an ad in that row.
        bench.Host.Advance(20);
        bench.Host.Click(bench.Host.Find("AdClose")!);
        bench.Host.Frame();
        Assert.Null(bench.Host.Find("Interstitial"));

        bench.Host.AdvanceJumping(afterClose);
        var ran = 0;
        bench.Ads.showInterstitialAd(() => ran++);
        bench.Host.Frames(2);

        Assert.Equal(shown, bench.Host.Find("Interstitial") is not null);
        // Once in both cases, by different ways: on display when an ad shows, at once when none
        // does.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_banner_opens_its_address_once_per_display()
    {
        using var bench = new AdBench(settings: AdsOn);
        var clicks = 0;
        Net.Banner.Clicked += (_, _) => clicks++;
        bench.Ads.ShowBannerAd();
        bench.Host.Frames(3);

        for (var tap = 0; tap < 3; tap++)
        {
            bench.Host.Click(bench.Host.Find("BannerCard")!);
            bench.Host.Frame();
        }
        Assert.Equal(1, clicks);
        Assert.Single(bench.Game.Platform.Opened);

        // Hiding and showing again begins a new display, which may count one more click.
        bench.Ads.HideBannerAd();
        bench.Ads.ShowBannerAd();
        bench.Host.Click(bench.Host.Find("BannerCard")!);
        bench.Host.Frame();
        Assert.Equal(2, clicks);
    }

    // The promotion of computer matches before a match of each size: seats -> the line it shows.
    public static TheoryData<int, string> RivalLines => new()
    {
        { 2, "A clever rival is waiting. Roll the dice!" },
        { 3, "Two clever rivals are waiting. Roll the dice!" },
        { 4, "Three clever rivals are waiting. Roll the dice!" },
    };

    /// <summary>
    /// The player takes one of the seats, so the line names one rival fewer than there are seats.
    /// Only the "versus-computer" card is kept, which makes certain that it is the one shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(RivalLines))]
    public void A_promotion_speaks_of_as_many_rivals_as_the_match_it_stands_before_has(int seats, string line)
    {
        using var bench = new AdBench(() =>
        {
            var catalog = HouseCatalog.Default();
            return new HouseAdNetwork(catalog with { Fullscreen = [catalog.Fullscreen.Single(c => c.Id == "versus-computer")] });
        }, AdsOn);
        Marrowdice.Game.Match.GameManager.GameType = seats;
        Assert.True(bench.JumpUntil(() => Net.IsAdReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)), 1));

        bench.Ads.showInterstitialAd(null);
        bench.Host.Frames(2);

        Assert.NotNull(bench.Host.Find("Interstitial"));
        Assert.Equal(line, bench.Host.Find("Line")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Any format other than the first two gets the rewarded unit.
    /// </summary>
    private static string Unit(AdFormat format) => GameSettings.Get(format switch
    {
        AdFormat.AppOpen => GameSettings.AppOpenAdUnit,
        AdFormat.Interstitial => GameSettings.InterstitialAdUnit,
        _ => GameSettings.RewardedAdUnit,
    });
}
