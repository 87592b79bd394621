namespace Marrowdice.Server.Api;

/// <summary>
/// Counts uses per key in fixed windows of the clock (a minute, say) and refuses a key once it has used its
/// permits in the window; every count starts again when the window ends. The table holds a fixed number of keys: once
/// it is full, the keys it does not hold share one count, so a flood of new keys neither grows it nor frees a counted
/// key from its limit.
/// </summary>
public sealed class WindowLimit(int permits, TimeSpan window, TimeProvider time, int capacity = WindowLimit.DefaultCapacity)
{
    public const int DefaultCapacity = 50_000;

    private readonly Dictionary<string, int> _used = new(StringComparer.Ordinal);
    private long _window = long.MinValue;
    private int _overflowUsed;

    /// <summary>How many keys the table holds now.</summary>
    public int Count
    {
        get
        {
            lock (_used) return _used.Count;
        }
    }

    /// <summary>Takes one permit of the key's window; false when they are used up.</summary>
    public bool TryTake(string key)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds() / (long)window.TotalMilliseconds;
        lock (_used)
        {
            if (now != _window)
            {
                _window = now;
                _used.Clear();
                _overflowUsed = 0;
            }
            if (_used.TryGetValue(key, out var used))
            {
                if (used >= permits) return false;
                _used[key] = used + 1;
                return true;
            }
            if (_used.Count < capacity)
            {
                _used[key] = 1;
                return permits > 0;
            }
            if (_overflowUsed >= permits) return false;
            _overflowUsed++;
            return true;
        }
    }
}
