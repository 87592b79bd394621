using Marrowdice.Engine.Randomness;

namespace Marrowdice.Game.Tests;

/// <summary>Seeded draws, except that dice faces come from a script while it lasts (a roll of n is face n - 1).</summary>
internal sealed class ScriptedRandom(ulong seed) : IRandom
{
    private readonly SeededRandom _inner = new(seed);

    public Queue<int> Rolls { get; } = new();

    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive == 0 && maxExclusive == 6 && Rolls.Count > 0 ? Rolls.Dequeue() - 1 : _inner.Range(minInclusive, maxExclusive);

    public double NextDouble() => _inner.NextDouble();
}
