using Marrowdice.Engine.Randomness;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Rules;

/// <summary>
/// The scene's seeded draws, recorded as they are made, so that the rules core can be fed the same dice and the same
/// computer draws. `OnDie` runs as each die is drawn, before the roll is used.
/// </summary>
internal sealed class RecordingRandom(ulong seed) : IRandom
{
    private readonly SeededRandom _inner = new(seed);

    public List<(int Min, int Max, int Value)> Whole { get; } = [];
    public List<double> Fractions { get; } = [];
    public Action? OnDie { get; set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == 0 && maxExclusive == 6) OnDie?.Invoke();
        var value = _inner.Range(minInclusive, maxExclusive);
        Whole.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public double NextDouble()
    {
        var value = _inner.NextDouble();
        Fractions.Add(value);
        return value;
    }
}

/// <summary>
/// The recorded draws handed back to the core: dice in order, every other whole draw by its range in order, pauses in
/// order. The seats' names and ids drawn while the match started are set aside; its first draw is the first seat's.
/// `OnDie` runs as the core asks for each die, before the roll is used.
/// </summary>
internal sealed class ReplayStream : IMatchStream
{
    private readonly Queue<int> _dice = new();
    private readonly Dictionary<(int, int), Queue<int>> _draws = new();
    private readonly Queue<double> _fractions;
    private int? _first;

    public ReplayStream(RecordingRandom recorded, int setUpDraws)
    {
        for (var i = 0; i < recorded.Whole.Count; i++)
        {
            var (min, max, value) = recorded.Whole[i];
            if (i == 0) _first = value;
            else if (min == 0 && max == 6) _dice.Enqueue(value + 1);
            else if (i >= setUpDraws || (min, max) == (1, 101)) Queue(min, max).Enqueue(value);
        }
        _fractions = new Queue<double>(recorded.Fractions);
    }

    public Action? OnDie { get; set; }

    public int NextDie()
    {
        OnDie?.Invoke();
        return _dice.TryDequeue(out var die) ? die : 1;
    }

    public int NextDraw(int minInclusive, int maxExclusive)
    {
        if (_first is { } first)
        {
            _first = null;
            return first;
        }
        return Queue(minInclusive, maxExclusive).TryDequeue(out var value) ? value : minInclusive;
    }

    // As the engine's own float draw makes it.
    public float NextPause(float min, float max) => min + (float)(_fractions.TryDequeue(out var d) ? d : 0) * (max - min);

    private Queue<int> Queue(int min, int max)
    {
        if (!_draws.TryGetValue((min, max), out var queue)) _draws[(min, max)] = queue = new Queue<int>();
        return queue;
    }
}
