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

    private readonly NpgsqlDataSource? _postgres;
    private readonly SqliteReaders? _sqliteReaders;
    private readonly DatabaseLock? _inUse;
    private readonly SqliteWriter? _sqliteWriter;

    // SQLite counts the memory it allocates under one lock for the whole process by default; without the count,
    // connections on many threads run their queries side by side. It can only be set before SQLite starts.
    private static readonly Lazy<int> SqliteSetUp = new(() =>
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_shutdown();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
        return SQLitePCL.raw.sqlite3_initialize();
    });

    private Database(DatabaseKind kind, string connectionString, DatabaseLock? inUse = null)
    {
        Kind = kind;
        _inUse = inUse;
        _connectionString = connectionString;
        if (kind == DatabaseKind.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
        else (_sqliteReaders, _sqliteWriter) = (new SqliteReaders(connectionString), new SqliteWriter(connectionString));
    }

    public DatabaseKind Kind { get; }

    /// <summary>" FOR UPDATE" on PostgreSQL; SQLite's transaction already holds the write lock.</summary>
    public string ForUpdate => Kind == DatabaseKind.Postgres ? " FOR UPDATE" : "";

    /// <summary>
    /// A SQLite file in the data folder (created when missing), in write-ahead-log mode, held open against a restore
    /// (see <see cref="DatabaseLock"/>) until disposed.
    /// </summary>
    public static Database Sqlite(string file)
    {
        SqliteSetUp.Value.ToString();
        PrivateFolder.Secure(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 };
        var inUse = DatabaseLock.TryShared(file) ?? throw new DatabaseProblem($"The database {file} is being restored; start again once that is done.");
        var database = new Database(DatabaseKind.Sqlite, builder.ToString(), inUse);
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
    public async ValueTask<T?> QueryRowAsync<T>(HotStatement statement, object[] values, Func<DbDataReader, T> read, CancellationToken cancel = default)
    {
        T? row = default;
        await QueryAsync(statement, values, rows => row = read(rows), 1, cancel);
        return row;
    }

    /// <summary>Every row of a read of the hot paths, in the order the statement gives them.</summary>
    public async ValueTask<List<T>> QueryRowsAsync<T>(HotStatement statement, object[] values, Func<DbDataReader, T> read, CancellationToken cancel = default)
    {
        var all = new List<T>();
        await QueryAsync(statement, values, rows => all.Add(read(rows)), int.MaxValue, cancel);
        return all;
    }

    /// <summary>Runs one writing statement of the hot paths on its own; the number of rows it changed.</summary>
    public async ValueTask<int> ExecuteAsync(HotStatement statement, object[] values, CancellationToken cancel = default)
    {
        if (_sqliteWriter is not null) return await _sqliteWriter.ExecuteAsync(statement, values);
        await using var command = Command(statement, values);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Runs work in one transaction and commits it; an exception rolls everything back.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        if (_sqliteWriter is not null)
        {
            return await _sqliteWriter.RunAsync(async writer =>
            {
                // A non-deferred transaction begins with BEGIN IMMEDIATE, so the write lock is held before any read.
                await using var transaction = writer.Connection.BeginTransaction(deferred: false);
                var result = await work(writer.Connection, transaction);
                await transaction.CommitAsync(cancel);
                return result;
            }, cancel);
        }
        await using var connection = await OpenAsync(cancel);
        await using var postgres = await connection.BeginTransactionAsync(cancel);
        var done = await work(connection, postgres);
        await postgres.CommitAsync(cancel);
        return done;
    }

    /// <summary>Runs one writing statement on its own.</summary>
    public async Task<int> ExecuteAsync(string sql, object parameters, CancellationToken cancel = default)
    {
        var command = new CommandDefinition(sql, parameters, cancellationToken: cancel);
        if (_sqliteWriter is not null) return await _sqliteWriter.RunAsync(writer => writer.Connection.ExecuteAsync(command), cancel);
        await using var connection = await OpenAsync(cancel);
        return await connection.ExecuteAsync(command);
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
        _sqliteWriter?.Dispose();
        // The pool's idle connections would keep the file and its log open after the service has let the folder go.
        if (_sqliteWriter is not null) SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _inUse?.Dispose();
    }

    private DbConnection Connection() =>
        _postgres is not null ? _postgres.CreateConnection() : new SqliteConnection(_connectionString);

    private async ValueTask QueryAsync(HotStatement statement, object[] values, Action<DbDataReader> each, int most, CancellationToken cancel)
    {
        if (_sqliteReaders is not null)
        {
            _sqliteReaders.Query(statement, values, each, most);
            return;
        }
        await using var command = Command(statement, values);
        await using var rows = await command.ExecuteReaderAsync(cancel);
        for (var n = 0; n < most && await rows.ReadAsync(cancel); n++) each(rows);
    }

    private NpgsqlCommand Command(HotStatement statement, object[] values)
    {
        var command = _postgres!.CreateCommand(statement.Sql);
        for (var i = 0; i < values.Length; i++) command.Parameters.Add(new NpgsqlParameter(statement.Parameters[i], values[i]));
        return command;
    }
}
