using Marrowdice.Engine.Randomness;

namespace Marrowdice.Game.Tests.Resume;

/// <summary>One draw as it was made: a whole number of a range, or a fraction (range -1, -1).</summary>
internal readonly record struct Draw(int Min, int Max, int Whole, double Fraction);

/// <summary>
/// Seeded draws, each recorded in order. Once told to, it hands out the draws another run recorded, from a given
/// one on, so that a match taken up from its save gets the dice and choices the uninterrupted match got from there.
/// A draw asked of another range than the one recorded is counted as out of step.
/// </summary>
internal sealed class ReplayRandom(ulong seed) : IRandom
{
    private readonly SeededRandom _inner = new(seed);
    private IReadOnlyList<Draw> _replay = [];
    private int _next = int.MaxValue;

    public List<Draw> Draws { get; } = [];

    /// <summary>Draws that did not ask what the recorded run asked at that point.</summary>
    public int OutOfStep { get; private set; }

    public void ReplayFrom(IReadOnlyList<Draw> draws, int first)
    {
        _replay = draws;
        _next = first;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        var value = Recorded(minInclusive, maxExclusive) is { } d ? d.Whole : _inner.Range(minInclusive, maxExclusive);
        Draws.Add(new Draw(minInclusive, maxExclusive, value, 0));
        return value;
    }

    public double NextDouble()
    {
        var value = Recorded(-1, -1) is { } d ? d.Fraction : _inner.NextDouble();
        Draws.Add(new Draw(-1, -1, 0, value));
        return value;
    }

    private Draw? Recorded(int min, int max)
    {
        if (_next >= _replay.Count) return null;
        var draw = _replay[_next++];
        if (draw.Min == min && draw.Max == max) return draw;
        OutOfStep++;
        return null;
    }
}
