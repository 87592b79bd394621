/*
 * Plays matches through MatchSimulator and RulesSimulator and checks both the outcomes and the
 * figures SimulationReport draws from them. Data runs one way: options go into a simulator, its
 * Run gives the outcomes, and From folds these with an elapsed time into a report that ToJson
 * writes out. The report tests skip the simulators and feed hand-written outcomes, so each
 * expected figure can be worked out on paper. Figures by seat hold four entries; with two seats in
 * play those are 0 and 2, and 1 and 3 stay at zero.
 */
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

        // Each run gets a simulator of its own, so equal results can come only from the options
        // and their seed, not from state kept between runs.
        var first = new MatchSimulator(options).Run();
        var second = new MatchSimulator(options).Run();

        Assert.Equal(first, second);
        var inPlay = seats == 2 ? new[] { 0, 2 } : [0, 1, 2, 3];
        Assert.All(first, o =>
        {
            // A match nobody finishes carries -1 here, as the cash outcomes below do, so this also
            // proves that a match without a clock is played to a finish.
            Assert.Contains(o.FinishedFirstSeat, inPlay);
            Assert.Contains(o.RankFirstSeat, inPlay);
            // Wide bounds on purpose: they catch a match that stops at once or runs on without
            // end, not a change in the average length.
            Assert.InRange(o.Turns, 20, 5000);
            Assert.True(o.GameSeconds > 60);
        });
    }

    [Fact]
    public void The_report_names_its_figures_in_snake_case_with_shares_by_seat()
    {
        var options = new SimulationOptions(2, 2, true, 3, AutopilotChoice.Random);
        // The arguments run: seat ranked first, seat finished first, turns, game seconds,
        // captures, forfeits. The first two differ in the second outcome, so a report that mixed
        // them up would fail the share checks.
        MatchOutcome[] outcomes = [new(2, 2, 100, 500, 3, 1), new(0, 2, 140, 700, 1, 0)];

        var json = JsonDocument.Parse(SimulationReport.From(options, outcomes, 0.5).ToJson()).RootElement;

        Assert.Equal([0.5, 0, 0.5, 0], json.GetProperty("rank1_share_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal([0, 0, 1.0, 0], json.GetProperty("finished_first_share_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(120, json.GetProperty("mean_turns").GetDouble());
        // The percentile is one of the turn counts themselves: interpolating between 100 and 140
        // would give 138.
        Assert.Equal(140, json.GetProperty("p95_turns").GetInt32());
        Assert.Equal(600, json.GetProperty("mean_game_seconds").GetDouble());
        Assert.Equal(2, json.GetProperty("captures_per_match").GetDouble());
        Assert.Equal(0.5, json.GetProperty("forfeits_per_match").GetDouble());
        // Two outcomes over the 0.5 elapsed seconds passed to From.
        Assert.Equal(4, json.GetProperty("matches_per_second").GetDouble());
        Assert.Equal("computer", json.GetProperty("mode").GetString());
        // Read as unsigned 64-bit, since a seed may be larger than a signed number can hold.
        Assert.Equal(3UL, json.GetProperty("seed").GetUInt64());
    }

    // The person's miss rate: never missing lets the match run to the clock or a finish; missing every turn is a drop.
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void Cash_matches_play_to_their_end_and_a_person_who_lets_every_turn_run_out_is_dropped(double missRate)
    {
        var options = new SimulationOptions(2, 2, true, 5, AutopilotChoice.Random, Cash: true, MissRate: missRate);

        var first = new MatchSimulator(options).Run();
        var second = new MatchSimulator(options).Run();

        Assert.Equal(first, second);
        Assert.All(first, o =>
        {
            var cash = o.Cash!;
            if (missRate == 1)
            {
                Assert.Equal(CashEnd.Drop, cash.End);
                // The drop must come from a handful of missed turns, and the next check keeps it
                // well short of the 300-second clock.
                Assert.InRange(cash.Misses, 3, 10);
                Assert.InRange(o.GameSeconds, 30, 120);
            }
            else
            {
                Assert.NotEqual(CashEnd.Drop, cash.End);
                // A finish may come at any time, but an end by the clock must fall within half a
                // second of 300: 299.7 passes, 298 does not.
                Assert.True(cash.End == CashEnd.Finish || Math.Abs(o.GameSeconds - 300) < 0.5, $"{cash.End} after {o.GameSeconds} s");
                Assert.True(cash.Scores[0] > 0 && cash.Scores[2] > 0);
            }
            Assert.Equal(0, cash.Scores[1] + cash.Scores[3]);
        });
    }

    [Fact]
    public void A_cash_report_adds_how_matches_ended_the_mean_scores_and_the_misses_and_other_modes_do_not()
    {
        var options = new SimulationOptions(4, 2, true, 3, AutopilotChoice.Random, Cash: true, MissRate: 0.1);
        // An end by the clock ranks a seat first with no finisher (-1), a drop has neither, and
        // only the last match has both.
        MatchOutcome[] outcomes =
        [
            new(2, -1, 100, 300, 3, 1, new CashOutcome(CashEnd.Clock, 2, new SeatScores(40, 0, 60, 0))),
            new(0, -1, 90, 300, 1, 0, new CashOutcome(CashEnd.Clock, 0, new SeatScores(80, 0, 20, 0))),
            new(-1, -1, 30, 80, 0, 0, new CashOutcome(CashEnd.Drop, 4, new SeatScores(10, 0, 30, 0))),
            new(2, 2, 60, 200, 2, 0, new CashOutcome(CashEnd.Finish, 1, new SeatScores(50, 0, 290, 0))),
        ];

        var json = JsonDocument.Parse(SimulationReport.From(options, outcomes, 1).ToJson()).RootElement;
        // The outcomes still carry their cash part here; only the option differs, so it is the
        // option that decides which figures are reported.
        var plain = JsonDocument.Parse(SimulationReport.From(options with { Cash = false }, outcomes, 1).ToJson()).RootElement;

        Assert.Equal("cash", json.GetProperty("mode").GetString());
        Assert.Equal(0.5, json.GetProperty("ended_by_clock_share").GetDouble());
        Assert.Equal(0.25, json.GetProperty("ended_by_drop_share").GetDouble());
        Assert.Equal(0.25, json.GetProperty("ended_by_finish_share").GetDouble());
        // Seat 0: (40 + 80 + 10 + 50) / 4 = 45. Seat 2: (60 + 20 + 30 + 290) / 4 = 100. The
        // dropped match counts like the others.
        Assert.Equal([45, 0, 100, 0], json.GetProperty("mean_score_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(1.75, json.GetProperty("misses_per_match").GetDouble());
        Assert.Equal(220, json.GetProperty("mean_match_seconds").GetDouble());
        Assert.Equal(0.1, json.GetProperty("miss_rate").GetDouble());
        // The shares add up to 0.75, not 1: the dropped match ranks nobody first yet stays in the
        // divisor.
        Assert.Equal([0.25, 0, 0.5, 0], json.GetProperty("rank1_share_by_seat").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal("computer", plain.GetProperty("mode").GetString());
        // The key itself must be missing; a key holding null would still be found and fail.
        Assert.False(plain.TryGetProperty("ended_by_clock_share", out _));
        Assert.False(plain.TryGetProperty("mean_score_by_seat", out _));
    }

    // The rules core plays the same matches as the scenes, so their figures agree but for the luck of the draws: many
    // matches on the core against fewer on the scenes, for each kind of match.
    public static TheoryData<int, bool, bool, double> Engines() => new()
    {
        { 4, true, false, 0 },
        { 2, false, false, 0 },
        { 3, true, true, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Engines))]
    public void The_rules_engine_gives_the_scenes_figures(int seats, bool computer, bool cash, double missRate)
    {
        var options = new SimulationOptions(120, seats, computer, 21, AutopilotChoice.Random, Cash: cash, MissRate: missRate);

        var scenes = SimulationReport.From(options, new MatchSimulator(options).Run(), 1);
        // The elapsed time of 1 feeds only the matches per second, which are not compared.
        var rules = SimulationReport.From(options, new RulesSimulator(options with { Matches = 3000 }).Run(), 1);

        // The tolerance is a share of the scenes' figure, but never less than that share of 1, so
        // small figures are not held to an impossibly fine match. With a share of 0.08, 200 turns
        // allow 16 either way; with 0.5, a mean of 0.2 forfeits allows 0.5.
        static void Near(double expected, double actual, double share, string what) =>
            Assert.True(Math.Abs(expected - actual) <= share * Math.Max(1, Math.Abs(expected)), $"{what}: scenes {expected}, rules {actual}");
        Near(scenes.MeanTurns, rules.MeanTurns, 0.08, "turns");
        Near(scenes.MeanGameSeconds, rules.MeanGameSeconds, 0.08, "seconds");
        Near(scenes.CapturesPerMatch, rules.CapturesPerMatch, 0.15, "captures");
        Near(scenes.ForfeitsPerMatch, rules.ForfeitsPerMatch, 0.5, "forfeits");
        // Shares are compared by plain difference. Over 120 matches a share near 0.25 strays by
        // about 0.04 from luck alone, so 0.12 leaves roughly three times that.
        for (var seat = 0; seat < 4; seat++) Assert.InRange(rules.Rank1ShareBySeat[seat] - scenes.Rank1ShareBySeat[seat], -0.12, 0.12);
        // The figures below are nullable and belong to cash reports, so the other rows must stop
        // here.
        if (!cash) return;
        Assert.InRange(rules.EndedByClockShare!.Value - scenes.EndedByClockShare!.Value, -0.12, 0.12);
        Assert.InRange(rules.EndedByDropShare!.Value - scenes.EndedByDropShare!.Value, -0.12, 0.12);
        Near(scenes.MissesPerMatch!.Value, rules.MissesPerMatch!.Value, 0.25, "misses");
        for (var seat = 0; seat < 4; seat++) Near(scenes.MeanScoreBySeat![seat], rules.MeanScoreBySeat![seat], 0.15, $"score of seat {seat}");
    }
}
