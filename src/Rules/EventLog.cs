using System.Runtime.CompilerServices;

namespace Marrowdice.Rules;

/// <summary>Where the rules put the events an operation caused; one log serves a whole match without allocating.</summary>
public sealed class EventLog
{
    private MatchEvent[] _events = new MatchEvent[64];
    private readonly int[] _counts = new int[Enum.GetValues<EventKind>().Length];

    public int Count { get; private set; }

    public MatchEvent this[int index] => _events[index];

    public ReadOnlySpan<MatchEvent> AsSpan() => _events.AsSpan(0, Count);

    /// <summary>How many events of a kind the log holds.</summary>
    public int CountOf(EventKind kind) => _counts[(int)kind];

    public void Clear()
    {
        Count = 0;
        Array.Clear(_counts);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in MatchEvent e)
    {
        if (Count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[Count++] = e;
        _counts[(int)e.Kind]++;
    }

    /// <summary>Sets the time of one event.</summary>
    internal void Stamp(int index, double time) => _events[index] = _events[index].At(time);

    /// <summary>Sets the time of every event from a position on.</summary>
    internal void StampFrom(int start, double time)
    {
        for (var i = start; i < Count; i++) _events[i] = _events[i].At(time);
    }
}
