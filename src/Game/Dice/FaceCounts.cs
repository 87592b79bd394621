using System.Globalization;

namespace Marrowdice.Game.Dice;

/// <summary>How often each face of the dice came up, stored as six whole numbers ("3,1,4,1,5,9").</summary>
public sealed class FaceCounts
{
    public const int Faces = 6;

    private readonly long[] _counts = new long[Faces];

    public FaceCounts() { }

    public FaceCounts(IEnumerable<long> counts)
    {
        var i = 0;
        foreach (var count in counts.Take(Faces)) _counts[i++] = Math.Max(0, count);
    }

    /// <summary>How often face 1 to 6 came up.</summary>
    public long this[int face] => _counts[face - 1];

    public IReadOnlyList<long> Counts => _counts;

    public long Total => _counts.Sum();

    public long Highest => _counts.Max();

    /// <summary>Counts one roll; a face outside 1 to 6 is no roll of this dice and is left out.</summary>
    public void Add(int face)
    {
        if (face is >= 1 and <= Faces) _counts[face - 1]++;
    }

    public void Add(FaceCounts other)
    {
        for (var i = 0; i < Faces; i++) _counts[i] += other._counts[i];
    }

    /// <summary>The stored text's counts; text that is not six whole numbers counts nothing (null).</summary>
    public static FaceCounts? Parse(string text)
    {
        var parts = text.Split(',');
        var counts = new long[Faces];
        if (parts.Length != Faces) return null;
        for (var i = 0; i < Faces; i++)
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out counts[i])) return null;
        return new FaceCounts(counts);
    }

    public override string ToString() => string.Join(",", _counts.Select(c => c.ToString(CultureInfo.InvariantCulture)));
}
