using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class ReloadStormTests
{
    private static string Many(int count, Func<int, string> slot) => string.Join(",", Enumerable.Range(0, count).Select(slot));

    // Each row: slots whose wait has run out or cannot be true, and the most requests for the home configuration in
    // the first 2 seconds and over 125 seconds (the opening read, one reload by a countdown, then at most two a minute).
    public static TheoryData<string, string, int, int> Storms => new()
    {
        { "1000 slots with 0 left", Many(1000, i => Slot(id: $"s{i}", active: "0", remain: "0")), 2, 6 },
        { "1 slot with 0 left", Slot(active: "0", remain: "0"), 2, 6 },
        { "50 slots with 0 left", Many(50, i => Slot(id: $"s{i}", active: "0", remain: "\"0\"")), 2, 6 },
        { "1000 slots with a negative wait", Many(1000, i => Slot(id: $"s{i}", active: "0", remain: "-1")), 1, 3 },
        { "1000 slots with a wait that is no number", Many(1000, i => Slot(id: $"s{i}", active: "0", remain: "\"NaN\"")), 1, 3 },
        { "1000 slots that are not objects", Many(1000, i => i % 2 == 0 ? "0" : "\"slot\""), 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Storms))]
    public void Countdowns_that_have_run_out_reload_at_most_once_per_refresh_period(string name, string slots, int atOnce, int inTwoMinutes)
    {
        using var home = new OnlineHome(uiInfo: UiInfo(slots));

        // Frame by frame, as a window runs: a reload that followed each answer at once would ask every frame or two.
        home.Host.Advance(2);
        Assert.True(home.Asked("getuiinfo") <= atOnce, $"{name}: {home.Asked("getuiinfo")} requests at once");
        home.Host.Advance(123);

        Assert.True(home.Asked("getuiinfo") <= inTwoMinutes, $"{name}: {home.Asked("getuiinfo")} requests in 125 s");
        Assert.True(home.Cards.Count <= RestApiManager.MostSlotCards, $"{name}: {home.Cards.Count} cards");
    }

    [Fact]
    public void A_countdown_that_ends_later_still_reloads()
    {
        using var home = new OnlineHome(uiInfo: UiInfo(Slot(active: "0", remain: "0")));
        home.Host.AdvanceJumping(2);
        var early = home.Asked("getuiinfo");
        home.Server.Answer(Member + "getuiinfo", UiInfo(Slot(active: "0", remain: "30")));
        home.Host.AdvanceJumping(60);
        var afterRefresh = home.Asked("getuiinfo");

        home.Host.AdvanceJumping(31);

        Assert.Equal(2, early);
        Assert.Equal(afterRefresh + 1, home.Asked("getuiinfo"));
    }

    [Fact]
    public void The_home_shows_at_most_50_cards_and_logs_the_rest_as_skipped()
    {
        using var home = new OnlineHome(uiInfo: UiInfo(Many(120, i => Slot(id: $"s{i}")) + ",7"));

        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"s{i}"), home.Cards.Select(c => c.GetComponent<PlayGame>()!.GameId));
        Assert.Contains(home.Game.Log.At(LogLevel.Warning), m => m.StartsWith("71 of 121 slots are skipped"));
    }
}
