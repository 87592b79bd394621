using Marrowdice.Engine.Storage;
using Marrowdice.Game.Dice;
using Marrowdice.Game.Match;
using Marrowdice.Game.Tests.Home;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.Dice;

public class DiceTallyTests
{
    // Each seat's faces as the dice drew them, seen from the draws themselves.
    private static long[][] Watch(MatchDriver match)
    {
        var seen = Enumerable.Range(0, 4).Select(_ => new long[6]).ToArray();
        match.Game.Random.FaceDrawn += face => seen[GameManager.gm.currentTurnIndex][face - 1]++;
        return seen;
    }

    private static long[] Sum(IEnumerable<long[]> rows) => Enumerable.Range(0, 6).Select(i => rows.Sum(r => r[i])).ToArray();

    private static string[] Labels(GameObject bars) =>
        Enumerable.Range(1, 6).Select(face => bars.Transform.Children.Single(c => c.GameObject.Name == $"Count {face}").GameObject.GetComponent<Text>()!.Value).ToArray();

    [Theory]
    [InlineData(GameManager.LocalGameSceneName, 2, 7UL)]
    [InlineData(GameManager.GameSceneName, 3, 11UL)]
    public void After_a_seeded_match_the_dice_panel_shows_every_seats_faces_and_the_lifetime_counts_hold_them_all(string scene, int seats, ulong seed)
    {
        using var match = MatchDriver.Open(scene, seats, seed: seed);
        var seen = Watch(match);
        var inPlay = GameManager.SeatsInPlay(GameManager.GameType);
        match.PlayFor(120, everySeat: true);
        Assert.False(GameManager.gameEnd, "the match should still be on");

        var host = match.Game.Host;
        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("DiceCounts")!);
        Assert.Null(host.Find("MenuPanel"));
        // The match plays on under the panel; its bars show the counts as the frame begins.
        var before = seen.Select(row => row.ToArray()).ToArray();
        host.Frame();
        Assert.Equal(Sum(before).Select(c => c.ToString()), Labels(host.Find("Bars all")!));
        foreach (var seat in inPlay)
        {
            var bars = host.Find($"Bars {seat}")!;
            Assert.Equal(before[seat].Select(c => c.ToString()), Labels(bars));
            // The most frequent face's bar is full, the others in proportion.
            var fills = Enumerable.Range(1, 6).Select(f => bars.Transform.Children.Single(c => c.GameObject.Name == $"Bar {f}").GameObject.GetComponent<Image>()!.FillAmount);
            Assert.Equal(before[seat].Select(c => (float)c / before[seat].Max()), fills);
        }
        host.Click(host.Find("DicePanel")!.Transform.Children.Single(c => c.GameObject.Name == "Close").GameObject);
        Assert.Null(host.Find("DicePanel"));

        match.PlayFor(6000, everySeat: true);
        Assert.True(GameManager.gameEnd, "the match should have ended");
        foreach (var seat in Enumerable.Range(0, 4))
        {
            Assert.Equal(seen[seat], DiceTally.OfSeat(seat).Counts);
            Assert.Equal(inPlay.Contains(seat), seen[seat].Sum() > 0);
        }
        var all = Sum(seen);
        Assert.True(all.Sum() > 40, $"a whole match rolls more than {all.Sum()} times");
        Assert.Equal(string.Join(",", all), match.Game.Prefs.GetString("diceCounts"));

        // Another match counts from nothing; the lifetime counts go on.
        match.Ui.RestartGame();
        match.Wait(6);
        Assert.Equal(0, DiceTally.Together(inPlay).Total);
        var next = Watch(match);
        match.PlayFor(30, everySeat: true);
        Assert.Equal(string.Join(",", Sum([all, Sum(next)])), match.Game.Prefs.GetString("diceCounts"));
    }

    [Fact]
    public void A_cash_match_keeps_the_players_own_rolls_for_the_account_and_leaves_the_offline_counts_alone()
    {
        using var match = MatchDriver.OpenCash(2, firstSeat: 0, seed: 4);
        var seen = Watch(match);
        match.PlayFor(40);
        Assert.True(seen[0].Sum() > 0 && seen[2].Sum() > 0, "both seats should have rolled");
        Assert.Equal(string.Join(",", seen[0]), match.Game.Prefs.GetString(DiceTally.CashKey));
        Assert.False(match.Game.Prefs.HasKey("diceCounts"));
        Assert.Equal(Sum(seen), DiceTally.Together([0, 2]).Counts);
    }

    // Stored lifetime counts, and the verdict and the rolls the offline profile gives for them.
    public static TheoryData<string?, string, string> Profiles => new()
    {
        { null, "Fair so far (0 rolls)", "p = 1.0000" },
        { "120,118,130,125,110,140", "Fair so far (743 rolls)", "p = 0.4978" },
        { "80,80,100,100,100,140", "Unusual: check", "p = 0.0002" },
        { "not counts", "Fair so far (0 rolls)", "p = 1.0000" },
    };

    [Theory, MemberData(nameof(Profiles))]
    public void The_offline_profile_gives_the_lifetime_counts_verdict(string? stored, string verdict, string detail)
    {
        var prefs = HomeScreen.Player();
        if (stored is not null) prefs.SetString("diceCounts", stored);
        using var home = new HomeScreen(prefs);
        Assert.Equal(verdict, home.Find("Verdict").GetComponent<Text>()!.Value);
        Assert.Equal(detail, home.Find("PValue").GetComponent<Text>()!.Value);
        var counts = FaceCounts.Parse(stored ?? "") ?? new FaceCounts();
        Assert.Equal(counts.Counts.Select(c => c.ToString()), Labels(home.Find("Bars")));
        Assert.Equal(stored is "not counts", home.Game.Log.Contains("\"diceCounts\""));
    }

    [Fact]
    public void The_online_profiles_dice_button_gives_the_verdict_on_the_players_cash_rolls_not_the_offline_ones()
    {
        using var home = new OnlineHome.OnlineHome(before: g =>
        {
            g.Prefs.SetString(DiceTally.CashKey, "80,80,100,100,100,140");
            g.Prefs.SetString("diceCounts", "1000,1000,1000,1000,1000,1000");
        });
        home.ShowPage("Profile");
        Assert.Null(home.Host.Find("DicePanel"));
        home.Host.Click(home.Find("DiceButton"));

        Assert.Equal("Unusual: check", home.Label("Verdict").Value);
        Assert.Equal(["80", "80", "100", "100", "100", "140"], Labels(home.Find("Bars")));
        home.Host.Click(home.Find("DicePanel").Transform.Children.Single(c => c.GameObject.Name == "Close").GameObject);
        Assert.Null(home.Host.Find("DicePanel"));
    }
}
