using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Marrowdice.Server.Storage;

/// <summary>
/// Opens connections to the service's database and runs write transactions that take their lock before anything
/// is read: SQLite's write lock with BEGIN IMMEDIATE, and on PostgreSQL the row lock of whatever the work locks first.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connectionString;

    // SQLite has one write lock: writers of this process queue here in turn rather than poll for it in SQLite's busy
    // handler, whose growing sleeps would make them wait far longer. BEGIN IMMEDIATE still guards against other processes.
    private readonly SemaphoreSlim _sqliteWriters = new(1, 1);
    private readonly NpgsqlDataSource? _postgres;
    private readonly SqliteReaders? _sqliteReaders;

    // SQLite counts the memory it allocates under one lock for the whole process by default; without the count,
    // connections on many threads run their queries side by side. It can only be set before SQLite starts.
    private static readonly Lazy<int> SqliteSetUp = new(() =>
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_shutdown();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
        return SQLitePCL.raw.sqlite3_initialize();
    });

    private Database(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        _connectionString = connectionString;
        if (kind == DatabaseKind.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
        else _sqliteReaders = new SqliteReaders(connectionString);
    }

    public DatabaseKind Kind { get; }

    /// <summary>" FOR UPDATE" on PostgreSQL; SQLite's transaction already holds the write lock.</summary>
    public string ForUpdate => Kind == DatabaseKind.Postgres ? " FOR UPDATE" : "";

    /// <summary>A SQLite file in the data folder (created when missing), in write-ahead-log mode.</summary>
    public static Database Sqlite(string file)
    {
        SqliteSetUp.Value.ToString();
        PrivateFolder.Secure(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 };
        var database = new Database(DatabaseKind.Sqlite, builder.ToString());
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
        return database;
    }

    /// <summary>
    /// A PostgreSQL database named by an Npgsql connection string. Unless the string says otherwise, the service's
    /// few statements are prepared on each connection once they repeat, and a pooled connection is not reset when
    /// handed back (the service keeps no session state on it).
    /// </summary>
    public static Database Postgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)) builder.MaxAutoPrepare = 32;
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase)) builder.NoResetOnClose = true;
        return new(DatabaseKind.Postgres, builder.ConnectionString);
    }

    /// <summary>
    /// The connection string kept in a file (its surrounding white space dropped), so that no password shows in the
    /// process list. A file that others than its owner may read or change is refused.
    /// </summary>
    public static string ReadConnectionStringFile(string path)
    {
        const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & Others) != 0)
                throw new InvalidOperationException(
                    $"Server:ConnectionStringFile {path} can be read or changed by other users; make it the service user's only (chmod 600 {path}).");
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"Server:ConnectionStringFile {path} cannot be read: {e.Message}", e);
        }
    }

    public DbConnection Open()
    {
        var connection = Connection();
        connection.Open();
        return connection;
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = Connection();
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <summary>The first row of a read of the hot paths (values in the order of its parameters), or the default when there is none.</summary>
    public async ValueTask<T?> QueryRowAsync<T>(ReadStatement statement, object[] values, Func<DbDataReader, T> read, CancellationToken cancel = default)
    {
        if (_sqliteReaders is not null) return _sqliteReaders.QueryRow(statement, values, read);
        await using var command = _postgres!.CreateCommand(statement.Sql);
        for (var i = 0; i < values.Length; i++) command.Parameters.Add(new NpgsqlParameter(statement.Parameters[i], values[i]));
        await using var rows = await command.ExecuteReaderAsync(cancel);
        return await rows.ReadAsync(cancel) ? read(rows) : default;
    }

    /// <summary>Runs work in one transaction and commits it; an exception rolls everything back.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        PrepareForWriting(connection);
        // SQLite: a non-deferred transaction begins with BEGIN IMMEDIATE, so the write lock is held before any read.
        await using var transaction = connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: false)
            : await connection.BeginTransactionAsync(cancel);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancel);
        return result;
    }

    /// <summary>Runs one writing statement on its own.</summary>
    public async Task<int> ExecuteAsync(string sql, object parameters, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        PrepareForWriting(connection);
        return await connection.ExecuteAsync(new CommandDefinition(sql, parameters, cancellationToken: cancel));
    }

    /// <summary>True when the exception says a unique key or a check refused the write.</summary>
    public static bool IsConstraintViolation(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19,
        PostgresException p => p.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.CheckViolation,
        _ => false,
    };

    public void Dispose()
    {
        _postgres?.Dispose();
        _sqliteReaders?.Dispose();
    }

    private async Task<IDisposable?> WriterTurnAsync(CancellationToken cancel)
    {
        if (Kind != DatabaseKind.Sqlite) return null;
        await _sqliteWriters.WaitAsync(cancel);
        return new Turn(_sqliteWriters);
    }

    private sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    private DbConnection Connection() =>
        _postgres is not null ? _postgres.CreateConnection() : new SqliteConnection(_connectionString);

    // Readers never wait in WAL mode; a writer waits for the write lock in SQLite's own busy handler, finer-grained than
    // the driver's retries. In WAL mode synchronous NORMAL survives a crash of the process; only a power cut can lose
    // the last commits.
    private static void PrepareForWriting(DbConnection connection)
    {
        if (connection is not SqliteConnection) return;
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL;";
        command.ExecuteNonQuery();
    }
}
