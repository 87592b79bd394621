using System.Text.Json;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Game.Tests.Simulation;

public class SimulatorTests
{
    [Theory]
    [InlineData(4, true, AutopilotChoice.Random)]
    [InlineData(2, false, AutopilotChoice.Computer)]
    public void Whole_matches_play_to_their_results_and_the_same_seed_gives_the_same_figures(int seats, bool computer, AutopilotChoice choice)
    {
        var options = new SimulationOptions(2, seats, computer, 11, choice);

        var first = new MatchSimulator(options).Run();
        var second = new MatchSimulator(options).Run();

        Assert.Equal(first, second);
        var inPlay = seats == 2 ? new[] { 0, 2 } : [0, 1, 2, 3];
        Assert.All(first, o =>
        {
            Assert.Contains(o.FinishedFirstSeat, inPlay);
            Assert.Contains(o.RankFirstSeat, inPlay);
            Assert.InRange(o.Turns, 20, 5000);
            Assert.True(o.GameSeconds > 60);
        });
    }

    [Fact]
    public void The_report_names_its_figures_in_snake_case_with_shares_by_seat()
    {
        var options = new SimulationOptions(2, 2, true, 3, AutopilotChoice.Random);
        MatchOutcome[] outcomes = [new(2, 2, 100, 500, 3, 1), new(0, 2, 140, 700, 1, 0)];

        var json = JsonDocument.Parse(SimulationReport.From(options, outcomes, 0.5).ToJson()).RootElement;

        Assert.Equal([0.5, 0, 0.5, 0], json.GetProperty("rank1_share_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal([0, 0, 1.0, 0], json.GetProperty("finished_first_share_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(120, json.GetProperty("mean_turns").GetDouble());
        Assert.Equal(140, json.GetProperty("p95_turns").GetInt32());
        Assert.Equal(600, json.GetProperty("mean_game_seconds").GetDouble());
        Assert.Equal(2, json.GetProperty("captures_per_match").GetDouble());
        Assert.Equal(0.5, json.GetProperty("forfeits_per_match").GetDouble());
        Assert.Equal(4, json.GetProperty("matches_per_second").GetDouble());
        Assert.Equal("computer", json.GetProperty("mode").GetString());
        Assert.Equal(3UL, json.GetProperty("seed").GetUInt64());
    }
}
