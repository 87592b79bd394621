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

    private Database(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        _connectionString = connectionString;
        if (kind == DatabaseKind.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
    }

    public DatabaseKind Kind { get; }

    /// <summary>" FOR UPDATE" on PostgreSQL; SQLite's transaction already holds the write lock.</summary>
    public string ForUpdate => Kind == DatabaseKind.Postgres ? " FOR UPDATE" : "";

    /// <summary>A SQLite file in the data folder (created when missing), in write-ahead-log mode.</summary>
    public static Database Sqlite(string file)
    {
        PrivateFolder.Create(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 };
        var database = new Database(DatabaseKind.Sqlite, builder.ToString());
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
        return database;
    }

    /// <summary>A PostgreSQL database named by an Npgsql connection string.</summary>
    public static Database Postgres(string connectionString) => new(DatabaseKind.Postgres, connectionString);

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

    /// <summary>Runs work in one transaction and commits it; an exception rolls everything back.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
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

    public void Dispose() => _postgres?.Dispose();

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
