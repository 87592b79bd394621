namespace Marrowdice.Game.Dice;

/// <summary>
/// Pearson's chi-square test of face counts against a fair dice, with the p-value from the regularised upper
/// incomplete gamma function.
/// </summary>
public static class ChiSquare
{
    /// <summary>The statistic of counts against equal shares: the sum of (seen - expected)^2 / expected.</summary>
    public static double Statistic(IReadOnlyList<long> counts)
    {
        var total = counts.Sum();
        if (total == 0) return 0;
        var expected = (double)total / counts.Count;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    /// <summary>The chance of a statistic at least this large from a fair dice: Q(k/2, x/2).</summary>
    public static double PValue(double statistic, int degreesOfFreedom) =>
        UpperGamma(degreesOfFreedom / 2.0, statistic / 2.0);

    /// <summary>The regularised upper incomplete gamma function Q(a, x) = Γ(a, x) / Γ(a), for a > 0, x ≥ 0.</summary>
    public static double UpperGamma(double a, double x)
    {
        if (x <= 0) return 1;
        // The series converges fast below a + 1, the continued fraction above it.
        return x < a + 1 ? 1 - LowerSeries(a, x) : UpperFraction(a, x);
    }

    private const int MaxTerms = 500;
    private const double Epsilon = 1e-15, Tiny = 1e-300;

    // P(a, x) = e^-x x^a / Γ(a + 1) · Σ x^n / ((a + 1) ... (a + n)).
    private static double LowerSeries(double a, double x)
    {
        double term = 1 / a, sum = term;
        for (var n = 1; n < MaxTerms && Math.Abs(term) > Math.Abs(sum) * Epsilon; n++)
        {
            term *= x / (a + n);
            sum += term;
        }
        return sum * Math.Exp(-x + a * Math.Log(x) - LogGamma(a));
    }

    // Q(a, x) by its continued fraction, evaluated with the modified Lentz method.
    private static double UpperFraction(double a, double x)
    {
        var b = x + 1 - a;
        var c = 1 / Tiny;
        var d = 1 / b;
        var h = d;
        for (var i = 1; i < MaxTerms; i++)
        {
            var an = -i * (i - a);
            b += 2;
            d = an * d + b;
            if (Math.Abs(d) < Tiny) d = Tiny;
            c = b + an / c;
            if (Math.Abs(c) < Tiny) c = Tiny;
            d = 1 / d;
            var step = d * c;
            h *= step;
            if (Math.Abs(step - 1) < Epsilon) break;
        }
        return Math.Exp(-x + a * Math.Log(x) - LogGamma(a)) * h;
    }

    private static readonly double[] Lanczos =
    [
        0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313,
        -176.61502916214059, 12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7,
    ];

    /// <summary>ln Γ(a) for a > 0, by the Lanczos approximation (g = 7).</summary>
    public static double LogGamma(double a)
    {
        if (a < 0.5) return Math.Log(Math.PI / Math.Sin(Math.PI * a)) - LogGamma(1 - a);
        a -= 1;
        var sum = Lanczos[0];
        for (var i = 1; i < Lanczos.Length; i++) sum += Lanczos[i] / (a + i);
        var t = a + 7.5;
        return 0.5 * Math.Log(2 * Math.PI) + (a + 0.5) * Math.Log(t) - t + Math.Log(sum);
    }
}
