using Marrowdice.Engine.Randomness;

namespace Marrowdice.Game.Tests;

/// <summary>Seeded draws, except that dice faces come from a script while it lasts (a roll of n is face n - 1).</summary>
internal sealed class ScriptedRandom(ulong seed) : IRandom
{
    private readonly SeededRandom _inner = new(seed);

    private readonly Dictionary<(int, int), Queue<int>> _draws = new();

    public Queue<int> Rolls { get; } = new();

    /// <summary>Told of every dice face drawn (1 to 6), scripted or not.</summary>
    public event Action<int>? FaceDrawn;

    /// <summary>The next draws from the range [min, max) give these values, in order.</summary>
    public void Script(int minInclusive, int maxExclusive, params int[] values) =>
        _draws[(minInclusive, maxExclusive)] = new Queue<int>(values);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_draws.TryGetValue((minInclusive, maxExclusive), out var scripted) && scripted.Count > 0) return scripted.Dequeue();
        if (minInclusive != 0 || maxExclusive != 6) return _inner.Range(minInclusive, maxExclusive);
        var face = Rolls.Count > 0 ? Rolls.Dequeue() - 1 : _inner.Range(0, 6);
        FaceDrawn?.Invoke(face + 1);
        return face;
    }

    public double NextDouble() => _inner.NextDouble();
}
