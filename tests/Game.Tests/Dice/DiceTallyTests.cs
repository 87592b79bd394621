using Marrowdice.Engine.Storage;
using Marrowdice.Game.Dice;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.Tests.Home;
using Marrowdice.Game.Tests.LiveMatch;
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

    // A followed cash match's ticket: as its dice gave it, telling one of the player's rolls as another number, or
    // revealing a seed that is not the one it hashed before the first roll.
    public static TheoryData<string> Tickets => new() { "as rolled", "a roll told otherwise", "another seed" };

    [Theory, MemberData(nameof(Tickets))]
    public void A_cash_match_adds_the_players_own_rolls_as_its_seed_gives_them_once_and_leaves_the_offline_counts_alone(string ticket)
    {
        using var game = new GameHost(31, extraScenes: MatchDriver.AddLobby);
        game.Prefs.SetString(DiceTally.CashKey, "1,1,1,1,1,1");
        Assert.Null(Scenes.SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "2", ["minutes"] = "1" }));
        TamperedTicket? told = null;
        var playersRolls = 0;
        GameManager.Authority = () => told = new TamperedTicket(new LocalTicket(Scenes.SceneLaunch.CashSetup(), World.Current.Random),
            (_, roll) => ticket == "a roll told otherwise" && roll.Seat == 0 && playersRolls++ == 1,
            ticket == "another seed" ? proof => proof with { SeedHash = new string('0', 64) } : null);
        game.Open(GameManager.OnlineGameSceneName);
        using var match = new FollowedMatch(game, MatchFollower.Current!.Authority).PlayToEnd();
        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);

        var rolled = new FaceCounts();
        foreach (var roll in told!.Untold.Where(e => e.Kind == Marrowdice.Rules.EventKind.Rolled && e.Seat == 0)) rolled.Add(roll.Value);
        Assert.True(rolled.Total > 3, "the player should have rolled");
        var counted = new FaceCounts(Enumerable.Repeat(1L, 6));
        if (ticket != "another seed") counted.Add(rolled);
        Assert.Equal(counted.ToString(), match.Game.Prefs.GetString(DiceTally.CashKey));
        // The scene counted the roll as it was told and showed it.
        if (ticket == "a roll told otherwise") Assert.NotEqual(rolled.Counts, DiceTally.OfSeat(0).Counts);
        Assert.Equal(ticket == "another seed", match.Warnings.Any(w => w.Contains("does not match the hash")));
        Assert.False(match.Game.Prefs.HasKey("diceCounts"));

        // Results built a second time count nothing more.
        match.Ui.gameOverPanelShow();
        Assert.Equal(counted.ToString(), match.Game.Prefs.GetString(DiceTally.CashKey));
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
