using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Marrowdice.Server.Storage;

/// <summary>
/// Looks at the SQLite file before anything opens it, so that a damaged, emptied or lost database stops the service
/// instead of being replaced by a new empty one, in which the old players would get new accounts.
/// </summary>
public static class DatabaseCheck
{
    public const string RestoreAdvice = "restore a backup with \"marrowdice-server restore --from BACKUP\" (same --Server settings as the service)";

    /// <summary>
    /// Before the service starts: a sound database, or none where a new one may be made (a data folder that holds
    /// nothing else, or <paramref name="create"/>, which also takes an empty file). Anything else throws.
    /// </summary>
    public static void BeforeStart(ServiceSettings settings, bool create)
    {
        if (!IsSqlite(settings)) return;
        var file = settings.DatabasePath;
        var missing = !File.Exists(file);
        if (create && (missing || new FileInfo(file).Length == 0))
        {
            // SQLite would play an old log into the new file as if it were the lost database's.
            if (LeftLogs(file).FirstOrDefault() is { } log)
                throw new DatabaseProblem($"The data folder holds {Path.GetFileName(log)}, the log of a database that is no longer at {file}: " +
                    $"move it away before a new database is made there with --create, or {RestoreAdvice}.");
            return;
        }
        if (missing)
        {
            var others = OtherEntries(settings);
            if (others.Count == 0) return;
            throw new DatabaseProblem($"No database at {file}, though {settings.DataFolder} is not empty (it holds {string.Join(", ", others.Take(5))}): " +
                $"{RestoreAdvice}, or start with --create to begin a new, empty database.");
        }
        Existing(file);
    }

    /// <summary>Before an operator command: the database must be there and sound; a command never makes one.</summary>
    public static void BeforeOperating(ServiceSettings settings)
    {
        if (!IsSqlite(settings)) return;
        if (!File.Exists(settings.DatabasePath))
            throw new DatabaseProblem($"No database at {settings.DatabasePath} (Server:DataFolder is {settings.DataFolder}); nothing was done. " +
                $"Start the service to make one, or {RestoreAdvice}.");
        Existing(settings.DatabasePath);
    }

    /// <summary>Before an operator command on PostgreSQL: the database must hold the service's tables already.</summary>
    public static async Task HoldsServiceTablesAsync(Database database)
    {
        if (database.Kind != DatabaseKind.Postgres) return;
        try
        {
            await using var connection = await database.OpenAsync();
            if (await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'schema_version'") > 0) return;
        }
        catch (NpgsqlException e)
        {
            throw new DatabaseProblem($"The PostgreSQL database of the connection string cannot be opened ({e.Message}); nothing was done.");
        }
        throw new DatabaseProblem("The PostgreSQL database of the connection string holds no tables of this service; nothing was done. " +
            "Start the service on it to make them, or restore a pg_dump backup into it with pg_restore.");
    }

    /// <summary>Why the file is not a sound database (nor, when asked, one of this service), or none when it is.</summary>
    public static string? Fault(string file, bool ofThisService = false)
    {
        if (new FileInfo(file).Length == 0) return "it is empty (0 bytes)";
        try
        {
            // Not pooled: the check's connection must be closed for real before anything renames the file.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            var faults = connection.Query<string>("PRAGMA quick_check").Where(line => line != "ok").ToList();
            if (faults.Count > 0) return $"it is damaged (quick_check: {string.Join("; ", faults.Take(3)).ReplaceLineEndings(" ")})";
            return ofThisService && connection.ExecuteScalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE name = 'schema_version'") == 0
                ? "it holds no tables of this service"
                : null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 26)
        {
            return "it is not a SQLite database";
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 11)
        {
            return $"it is damaged ({e.Message.TrimEnd('.')})";
        }
        catch (SqliteException e)
        {
            return $"SQLite cannot read it ({e.Message.TrimEnd('.')})";
        }
    }

    private static void Existing(string file)
    {
        if (Fault(file) is { } fault) throw new DatabaseProblem($"The database {file} cannot be used: {fault}. Nothing was changed; {RestoreAdvice}.");
    }

    private static bool IsSqlite(ServiceSettings settings) => settings.Database.Equals("sqlite", StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> LeftLogs(string file) => new[] { file + "-wal", file + "-journal" }.Where(File.Exists);

    // What the data folder holds besides the lock file and the log folder (when the log folder is inside it).
    private static List<string> OtherEntries(ServiceSettings settings)
    {
        if (!Directory.Exists(settings.DataFolder)) return [];
        string[] ignored = [Path.GetFullPath(settings.LogFolder).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(DatabaseLock.FileOf(settings.DatabasePath))];
        return Directory.EnumerateFileSystemEntries(settings.DataFolder)
            .Where(entry => !ignored.Contains(Path.GetFullPath(entry).TrimEnd(Path.DirectorySeparatorChar)))
            .Select(entry => Path.GetFileName(entry))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
