using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// A cash match on a local ticket is decided by the rules core in the game: the scene plays the core's match, so
/// with nothing out of step the scene ends where the core does, the results list the core's places, and the dice
/// are checked from the seed the ticket reveals.
/// </summary>
public class LocalTicketTests
{
    private static readonly int MatchesPerSeatCount = int.TryParse(Environment.GetEnvironmentVariable("TICKET_MATCHES"), out var n) ? n : 2;

    public static TheoryData<int, ulong, float> Matches()
    {
        var data = new TheoryData<int, ulong, float>();
        foreach (var seats in new[] { 2, 3, 4 })
            for (var i = 0; i < MatchesPerSeatCount; i++)
                data.Add(seats, (ulong)(i * 104729 + seats), 2 + i % 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_scene_plays_the_cores_match_to_its_result(int seats, ulong seed, float minutes)
    {
        using var match = FollowedMatch.LocalTicket(seats, seed, minutes).PlayToEnd();

        var state = match.Authority.State!;
        Assert.True(state.Over);
        Assert.False(match.Warnings.Any(w => w.Contains("out of step") || w.Contains("differs") || w.Contains("refused")),
            string.Join(Environment.NewLine, match.Warnings.Take(4)) + Environment.NewLine + string.Join(Environment.NewLine, match.Authority.Events.Where(e => Math.Abs(e.Time - (match.FirstWarningAt ?? 0)) < 12)));
        Assert.Equal(state.Progress.Where((_, p) => state.Places.Contains(p / 4)), match.SceneProgress().Where((_, p) => state.Places.Contains(p / 4)));
        if (match.Ui.GameOverPanel is { ActiveSelf: true })
        {
            Assert.Equal(state.Places, match.ResultsOrder);
            var line = match.Ui.diceChecked!.Value;
            Assert.StartsWith("Dice checked  ", line);
            var rolls = match.Authority.Events.Count(e => e.Kind == EventKind.Rolled);
            Assert.True(rolls > 0);
            Assert.Equal(rolls, line.Split("  ").Skip(1).Sum(part => int.Parse(part.Split(": ")[1])));
        }
    }
}
