using Marrowdice.Engine.Randomness;

namespace Marrowdice.Game.Tests;

/// <summary>
/// Seeded draws, except that dice faces come from a script while it lasts (a roll of n is face n - 1), and so do the
/// draws from 1 to 100 with which a cash match's computer seat may let its turn run out (37 lets it).
/// </summary>
internal sealed class ScriptedRandom(ulong seed) : IRandom
{
    private readonly SeededRandom _inner = new(seed);

    public Queue<int> Rolls { get; } = new();

    public Queue<int> Percents { get; } = new();

    public int Range(int minInclusive, int maxExclusive) => (minInclusive, maxExclusive) switch
    {
        (0, 6) when Rolls.Count > 0 => Rolls.Dequeue() - 1,
        (1, 101) when Percents.Count > 0 => Percents.Dequeue(),
        _ => _inner.Range(minInclusive, maxExclusive),
    };

    public double NextDouble() => _inner.NextDouble();
}
