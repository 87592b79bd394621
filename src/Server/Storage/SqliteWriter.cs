using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Storage;

/// <summary>
/// SQLite's one writer in this process. Writes take turns on one connection kept open with its statements prepared;
/// single statements of the hot paths that arrive while another write has the turn are written together, in one
/// transaction, by whoever has the turn next: SQLite's cost is mostly in the commit, which they then share.
/// </summary>
internal sealed class SqliteWriter(string connectionString) : IDisposable
{
    // Enough to share a commit widely, few enough that a waiting transaction is not held back long.
    private const int MostPerCommit = 256;

    // Readers never wait in WAL mode; a writer waits for the write lock (held by another process) in SQLite's own busy
    // handler, finer-grained than the driver's retries. In WAL mode synchronous NORMAL survives a crash of the process;
    // only a power cut can lose the last commits.
    // The log is copied back by the checkpoints, not by a commit.
    private const string SetUp = "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;";

    // Writers of this process queue here in turn rather than poll for SQLite's write lock in its busy handler, whose
    // growing sleeps would make them wait far longer. BEGIN IMMEDIATE still guards against other processes.
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly ConcurrentQueue<Pending> _pending = new();
    private KeptConnection? _connection;

    // The write-ahead log is copied back beside the writes, not inside whichever commit finds it long.
    private readonly SqliteCheckpoints _checkpoints = new(connectionString);

    /// <summary>Runs work with the turn, on the writer's connection.</summary>
    public async Task<T> RunAsync<T>(Func<KeptConnection, Task<T>> work, CancellationToken cancel)
    {
        await _turn.WaitAsync(cancel);
        try
        {
            // Single statements waiting go first: they would otherwise wait behind every transaction queued for the turn.
            while (!_pending.IsEmpty) WriteBatch();
            return await work(Connection());
        }
        catch
        {
            Drop();
            throw;
        }
        finally
        {
            _turn.Release();
            WritePending();
        }
    }

    /// <summary>Runs one writing statement on its own, committed with any others waiting; the number of rows it changed.</summary>
    public Task<int> ExecuteAsync(HotStatement statement, object[] values)
    {
        var pending = new Pending(statement, values);
        _pending.Enqueue(pending);
        WritePending();
        return pending.Done.Task;
    }

    public void Dispose()
    {
        _checkpoints.Dispose();
        _connection?.Dispose();
    }

    // Whoever finds statements waiting and the turn free writes them. Every holder of the turn looks again once it has
    // let it go, so a statement queued while the turn was taken is never left behind.
    private void WritePending()
    {
        while (!_pending.IsEmpty && _turn.Wait(0))
        {
            try
            {
                while (!_pending.IsEmpty) WriteBatch();
            }
            finally
            {
                _turn.Release();
            }
        }
    }

    // A statement that breaks a constraint fails alone (SQLite rolls back that statement, not the transaction); any
    // other failure fails the whole batch.
    private void WriteBatch()
    {
        if (!_pending.TryDequeue(out var first)) return;
        var batch = new List<Pending> { first };
        try
        {
            var connection = Connection();
            using var transaction = connection.Connection.BeginTransaction(deferred: false);
            first.Write(connection, transaction);
            while (batch.Count < MostPerCommit && _pending.TryDequeue(out var next))
            {
                batch.Add(next);
                next.Write(connection, transaction);
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            Drop();
            foreach (var pending in batch) pending.Done.TrySetException(e);
            return;
        }
        foreach (var pending in batch) pending.Tell();
    }

    private KeptConnection Connection()
    {
        _checkpoints.Start();
        return _connection ??= new KeptConnection(connectionString, SetUp);
    }

    // A failure closes the connection, so that the next write starts on a fresh one whatever state the failure left.
    private void Drop()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private sealed class Pending(HotStatement statement, object[] values)
    {
        private int _rows;
        private Exception? _refused;

        // Its caller goes on elsewhere, not inside the writer's turn.
        public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Write(KeptConnection connection, SqliteTransaction transaction)
        {
            try
            {
                _rows = connection.Execute(statement, values, transaction);
            }
            catch (Exception e) when (Database.IsConstraintViolation(e))
            {
                _refused = e;
            }
        }

        // Once committed.
        public void Tell()
        {
            if (_refused is null) Done.TrySetResult(_rows);
            else Done.TrySetException(_refused);
        }
    }
}
