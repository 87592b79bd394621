using System.Globalization;

namespace Marrowdice.Game.Dice;

/// <summary>A plain verdict on lifetime counts: fair so far, or unusual enough to look into.</summary>
public sealed record DiceVerdict(long Rolls, double PValue)
{
    /// <summary>Below this p-value the counts are called unusual.</summary>
    public const double Threshold = 0.001;

    public const int DegreesOfFreedom = FaceCounts.Faces - 1;

    public static DiceVerdict Of(FaceCounts counts) =>
        new(counts.Total, ChiSquare.PValue(ChiSquare.Statistic(counts.Counts), DegreesOfFreedom));

    public bool Fair => PValue >= Threshold;

    public string Text => Fair ? $"Fair so far ({Rolls} rolls)" : "Unusual: check";

    /// <summary>The p-value, for the small type under the verdict.</summary>
    public string Detail => "p = " + (PValue < 0.0001 ? PValue.ToString("0.0e0", CultureInfo.InvariantCulture) : PValue.ToString("0.0000", CultureInfo.InvariantCulture));
}
