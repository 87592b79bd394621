using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Storage;

/// <summary>
/// SQLite connections kept open for reading, each keeping the statements it has run prepared: preparing costs more
/// than running the small lookups of the hot paths. In WAL mode each statement reads the newest committed state, so a
/// kept connection never answers from an old one.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    // Enough for every thread that may read at once; a connection handed back beyond that is closed.
    private static readonly int MaxIdle = Environment.ProcessorCount * 4;
    private readonly ConcurrentBag<Reader> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>The first row of the statement, read by <paramref name="read"/>, or the default when there is none.</summary>
    public T? QueryRow<T>(ReadStatement statement, ReadOnlySpan<object> values, Func<DbDataReader, T> read)
    {
        var reader = Rent();
        try
        {
            var row = reader.QueryRow(statement, values, read);
            GiveBack(reader);
            return row;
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

    private Reader Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            return reader;
        }
        return new Reader(connectionString);
    }

    private void GiveBack(Reader reader)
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

    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly Dictionary<ReadStatement, SqliteCommand> _commands = [];

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
        }

        public T? QueryRow<T>(ReadStatement statement, ReadOnlySpan<object> values, Func<DbDataReader, T> read)
        {
            if (!_commands.TryGetValue(statement, out var command))
            {
                command = _connection.CreateCommand();
                command.CommandText = statement.Sql;
                foreach (var name in statement.Parameters) command.Parameters.Add(new SqliteParameter("@" + name, null));
                command.Prepare();
                _commands.Add(statement, command);
            }
            for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
            using var rows = command.ExecuteReader();
            return rows.Read() ? read(rows) : default;
        }

        public void Dispose()
        {
            foreach (var command in _commands.Values) command.Dispose();
            _connection.Dispose();
        }
    }
}
