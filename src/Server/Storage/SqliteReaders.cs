using System.Collections.Concurrent;
using System.Data.Common;

namespace Marrowdice.Server.Storage;

/// <summary>
/// SQLite connections kept open for reading (see <see cref="KeptConnection"/>), lent to one read at a time.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    // Enough for every thread that may read at once; a connection handed back beyond that is closed.
    private static readonly int MaxIdle = Environment.ProcessorCount * 4;
    private readonly ConcurrentBag<KeptConnection> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>Hands at most <paramref name="most"/> rows of the statement, one by one, to <paramref name="each"/>.</summary>
    public void Query(HotStatement statement, ReadOnlySpan<object> values, Action<DbDataReader> each, int most)
    {
        var reader = Rent();
        try
        {
            reader.Query(statement, values, each, most);
            GiveBack(reader);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var reader)) reader.Dispose();
    }

    private KeptConnection Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            return reader;
        }
        return new KeptConnection(connectionString);
    }

    private void GiveBack(KeptConnection reader)
    {
        if (_disposed || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            if (!_disposed) Interlocked.Decrement(ref _idleCount);
            reader.Dispose();
            return;
        }
        _idle.Add(reader);
        // A reader handed back while the pool was being emptied would stay open.
        if (_disposed) Dispose();
    }
}
