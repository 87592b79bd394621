/*
 * Plays a match to its end, picks one of the saves made on the way, continues from it in a second
 * host and demands the same rest of the match. KeptPlay records rolls, draws and saves in both
 * runs, and ReplayRandom feeds the first run's draws to the second. A difference after the save
 * point therefore comes from state that the save lost or restored wrongly, not from chance.
 */
using System.Globalization;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Resume;

public class ResumeTests
{
    // Kind, seats, the computer's level, seed: every size of both kinds, and Hard seats, over a few seeds.
    public static TheoryData<MatchKind, int, ComputerLevel, ulong> Matches()
    {
        var rows = new TheoryData<MatchKind, int, ComputerLevel, ulong>();
        (MatchKind, int, ComputerLevel)[] kinds =
        [
            (MatchKind.Computer, 2, ComputerLevel.Easy), (MatchKind.Computer, 3, ComputerLevel.Easy), (MatchKind.Computer, 4, ComputerLevel.Easy),
            (MatchKind.Computer, 2, ComputerLevel.Hard), (MatchKind.Computer, 4, ComputerLevel.Hard),
            (MatchKind.Local, 2, ComputerLevel.Easy), (MatchKind.Local, 3, ComputerLevel.Easy), (MatchKind.Local, 4, ComputerLevel.Easy),
        ];
        // The row count keeps seeds apart within and between rounds: the first round gives 100 to
        // 107, the second 208 to 215, the third 316 to 323.
        for (var seed = 1UL; seed <= 3; seed++)
            foreach (var (kind, seats, level) in kinds) rows.Add(kind, seats, level, seed * 100 + (ulong)rows.Count);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_continued_from_its_save_at_a_random_turn_plays_on_as_the_uninterrupted_one(MatchKind kind, int seats, ComputerLevel level, ulong seed)
    {
        var local = kind == MatchKind.Local;
        using var whole = new KeptPlay(seed);
        var scene = local ? GameManager.LocalGameSceneName : GameManager.GameSceneName;
        Assert.Null(SceneLaunch.Prepare(scene, new Dictionary<string, string> { ["seats"] = seats.ToString(CultureInfo.InvariantCulture) }));
        ComputerSeats.SetAll(level);
        Assert.True(whole.Host.Load(scene));
        whole.PlayToResults(everySeat: local);
        Assert.False(File.Exists(whole.SavePath), "a match that ends removes its save");
        Assert.True(whole.Saves.Count > 20, $"the match should have been saved at many turns, not {whole.Saves.Count}");
        // Drawn from the row's seed, so a failing row picks the same save when it is run again.
        var pick = new Random((int)seed).Next(whole.Saves.Count);
        var (saved, opening) = whole.Saves[pick];

        // Another seed makes this run's own draws differ, so the matches can agree only through
        // the save and the replayed draws.
        using var continued = new KeptPlay(seed ^ 0x5A5A5A);
        File.WriteAllText(continued.SavePath, saved);
        Assert.True(continued.Host.Load("home"));
        continued.Host.Advance(5.5);
        Assert.Equal("Continue your match?", continued.Host.Find("Question")!.GetComponent<Text>()!.Value);
        continued.Host.Click(continued.Host.Find("ContinueButton")!);
        // From the roll the save was made at, the dice and choices are the ones the uninterrupted match had; the
        // save is removed there, so that what is saved next is the continued match's own.
        continued.PlayToResults(everySeat: local, firstOpening: () =>
        {
            // DrawsBefore holds how many draws came before that roll opened, which as an index is
            // the first draw made after it.
            continued.Random.ReplayFrom(whole.Random.Draws, whole.DrawsBefore[opening]);
            File.Delete(continued.SavePath);
        });

        Assert.Equal(scene, continued.Host.World.Scenes.ActiveSceneName);
        // Zero means that no replayed draw was asked for with another range than the first run
        // used at that point.
        Assert.Equal(0, continued.Random.OutOfStep);
        Assert.Equal(whole.Openings[opening..], continued.Openings);
        // The save put there by the test can be noted before a roll has opened, with index -1. It
        // is left out, as the comparison is about what the continued match writes.
        Assert.Equal(whole.Saves[pick..].Select(s => s.Text), continued.Saves.Where(s => s.Opening >= 0).Select(s => s.Text));
        Assert.Equal(whole.Ending, continued.Ending);
        Assert.False(File.Exists(continued.SavePath), "a continued match that ends removes its save");
    }
}
