using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Storage;

/// <summary>
/// Copies SQLite's write-ahead log back into the database every 200 ms, on a connection of its own and without waiting
/// for any reader or writer, so that no commit of the writer's has to do it while every waiting write waits too.
/// </summary>
internal sealed class SqliteCheckpoints(string connectionString) : IDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(200);

    // Never makes a database: a look that comes after the service let go of its file finds none.
    private readonly string _existing = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString();
    private Timer? _timer;
    private int _running;
    private volatile bool _disposed;

    /// <summary>Starts them, once; called by the writer before its first write.</summary>
    public void Start() => _timer ??= new Timer(_ => RunOnce(), null, Every, Every);

    /// <summary>One passive checkpoint, unless one is under way.</summary>
    public void RunOnce()
    {
        if (_disposed || Interlocked.Exchange(ref _running, 1) == 1) return;
        try
        {
            using var connection = new SqliteConnection(_existing);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The next one tries again; the log only grows meanwhile.
        }
        finally
        {
            Volatile.Write(ref _running, 0);
        }
    }

    // A checkpoint under way ends first, and its pooled connection is closed, so that the file is let go whole.
    public void Dispose()
    {
        _disposed = true;
        if (_timer is { } timer)
        {
            using var ended = new ManualResetEvent(false);
            if (timer.Dispose(ended)) ended.WaitOne();
        }
        SqliteConnection.ClearPool(new SqliteConnection(_existing));
    }
}
