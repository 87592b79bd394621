using Marrowdice.Game.Dice;

namespace Marrowdice.Game.Tests.Dice;

public class ChiSquareTests
{
    // Critical values of the chi-square distribution from the printed tables, on both sides of the series /
    // continued-fraction switch (x / 2 against k / 2 + 1), and at the verdict's threshold.
    public static TheoryData<double, int, double> Tail => new()
    {
        { 0, 5, 1 },
        { 1.1455, 5, 0.95 },
        { 4.3515, 5, 0.50 },
        { 11.0705, 5, 0.05 },
        { 15.0863, 5, 0.01 },
        { 20.5150, 5, 0.001 },
        { 3.8415, 1, 0.05 },
        { 0.0158, 1, 0.90 },
        { 18.3070, 10, 0.05 },
        { 2.5582, 10, 0.99 },
    };

    [Theory, MemberData(nameof(Tail))]
    public void The_p_value_matches_the_tables(double statistic, int degrees, double p) =>
        Assert.Equal(p, ChiSquare.PValue(statistic, degrees), 4);

    // ln Γ at whole and half-whole points: (n - 1)! and the half-integer values through √π.
    public static TheoryData<double, double> Gamma => new()
    {
        { 1, 0 }, { 2, 0 }, { 5, Math.Log(24) }, { 0.5, Math.Log(Math.Sqrt(Math.PI)) }, { 2.5, Math.Log(0.75 * Math.Sqrt(Math.PI)) },
        { 30, Math.Log(8.841761993739701e30) },
    };

    [Theory, MemberData(nameof(Gamma))]
    public void The_log_gamma_is_exact_to_many_places(double a, double expected) => Assert.Equal(expected, ChiSquare.LogGamma(a), 9);

    // Counts of 600 rolls (100 expected per face), of 6000, and of none; the verdict and its rolls.
    public static TheoryData<long[], string, bool> Verdicts => new()
    {
        { [1000, 1000, 1000, 1000, 1000, 1000], "Fair so far (6000 rolls)", true },
        { [980, 1010, 1005, 995, 1020, 990], "Fair so far (6000 rolls)", true },
        // Statistic 13.5, p about 0.019: uneven, but not past the threshold.
        { [85, 85, 100, 100, 100, 130], "Fair so far (600 rolls)", true },
        // Statistic 24, p about 0.0002: towards 6.
        { [80, 80, 100, 100, 100, 140], "Unusual: check", false },
        { [950, 950, 950, 950, 950, 1250], "Unusual: check", false },
        { [0, 0, 0, 0, 0, 0], "Fair so far (0 rolls)", true },
    };

    [Theory, MemberData(nameof(Verdicts))]
    public void The_verdict_calls_counts_unusual_only_below_one_in_a_thousand(long[] counts, string text, bool fair)
    {
        var verdict = DiceVerdict.Of(new FaceCounts(counts));
        Assert.Equal(text, verdict.Text);
        Assert.Equal(fair, verdict.Fair);
        Assert.Equal(fair, verdict.PValue >= 0.001);
    }

    [Fact]
    public void A_fair_seeded_dice_over_many_rolls_is_fair_and_one_that_favours_6_a_little_is_caught()
    {
        var random = new Random(20);
        var fair = new FaceCounts();
        var loaded = new FaceCounts();
        for (var i = 0; i < 60000; i++)
        {
            fair.Add(random.Next(6) + 1);
            // One roll in twenty is a 6 whatever the dice says: 6 comes up about 21 % of the time.
            loaded.Add(random.Next(20) == 0 ? 6 : random.Next(6) + 1);
        }
        Assert.True(DiceVerdict.Of(fair).Fair, DiceVerdict.Of(fair).Detail);
        Assert.False(DiceVerdict.Of(loaded).Fair, DiceVerdict.Of(loaded).Detail);
    }

    // Stored texts: six whole numbers, and what is not.
    public static TheoryData<string, long[]?> Stored => new()
    {
        { "3,1,4,1,5,9", [3, 1, 4, 1, 5, 9] },
        { "0,0,0,0,0,12345678901", [0, 0, 0, 0, 0, 12345678901] },
        { "3,1,4", null },
        { "3,1,4,1,5,9,2", null },
        { "3,1,-4,1,5,9", null },
        { "3,1,four,1,5,9", null },
        { "", null },
    };

    [Theory, MemberData(nameof(Stored))]
    public void Stored_counts_read_back_and_a_text_that_is_not_six_counts_reads_as_none(string text, long[]? counts)
    {
        var read = FaceCounts.Parse(text);
        Assert.Equal(counts, read?.Counts.ToArray());
        if (read is not null) Assert.Equal(text, read.ToString());
    }
}
