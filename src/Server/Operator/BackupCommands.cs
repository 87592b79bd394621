/*
 * Builds the backup and restore commands for an SQLite database; both write under a temporary
 * name, check the result with DatabaseCheck.Fault and only then move it to its final name.
 * BackupAsync copies the open database through SQLite's own backup call, while RestoreAsync copies
 * the backup file byte for byte and swaps it in while it holds DatabaseLock. Both return the exit
 * code: 0 when done, 1 when a folder or file is missing, the backup is unsound or the database is
 * in use, and 2 when the configured database is not SQLite.
 */
using System.CommandLine;
using Dapper;
using Marrowdice.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Operator;

/// <summary>
/// "backup" copies the SQLite database while the service runs; "restore" puts a backup in its place while nothing
/// has it open. Neither ever leaves a half-written file under the name it writes. PostgreSQL has its own tools.
/// </summary>
public static class BackupCommands
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static IEnumerable<Command> All(Func<ParseResult, ServiceSettings> settingsOf)
    {
        var output = new Option<string>("--out") { Description = "The file to write (an older one of that name is replaced).", Required = true, HelpName = "FILE" };
        var backup = new Command("backup", "Writes a consistent copy of the SQLite database, also while the service runs; only this user can read it.") { output };
        // Settings such as --Server:Key=value are not declared as options, so they have to pass as
        // unmatched tokens for settingsOf to read.
        backup.TreatUnmatchedTokensAsErrors = false;
        // The path is made absolute here because BackupAsync takes its folder from it; a bare file
        // name would give an empty one.
        backup.SetAction(async result => await BackupAsync(settingsOf(result), Path.GetFullPath(result.GetValue(output)!)));
        yield return backup;

        var input = new Option<string>("--from") { Description = "A file written by backup.", Required = true, HelpName = "FILE" };
        var restore = new Command("restore", "Replaces the SQLite database with a backup, once it is found sound; the service must be stopped.") { input };
        restore.TreatUnmatchedTokensAsErrors = false;
        restore.SetAction(async result => await RestoreAsync(settingsOf(result), Path.GetFullPath(result.GetValue(input)!)));
        yield return restore;
    }

    private static async Task<int> BackupAsync(ServiceSettings settings, string path)
    {
        if (await RefusedOnPostgresAsync(settings, "back it up with pg_dump (pg_dump --format=custom --file=FILE DATABASE)")) return 2;
        if (!Directory.Exists(Path.GetDirectoryName(path)))
        {
            await Console.Error.WriteLineAsync($"No folder {Path.GetDirectoryName(path)} to write {Path.GetFileName(path)} into; nothing was written.");
            return 1;
        }
        DatabaseCheck.BeforeOperating(settings);
        // Holding the database keeps a restore from swapping the file during the copy.
        using var database = ServiceApp.DatabaseOf(settings);
        // The temporary file sits in the destination's folder, so the last move is a rename within
        // one folder, and the GUID keeps two backups running at once from sharing a file.
        var partial = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.partial");
        try
        {
            // The file is created first so that it has its narrow permissions before any data
            // arrives; SQLite takes an empty file as an empty database.
            CreateEmpty(partial);
            using (var source = (SqliteConnection)database.Open())
            using (var copy = Unpooled(partial))
            {
                copy.Open();
                // One step: the whole copy is read in one transaction, a snapshot that writers carry on beside.
                source.BackupDatabase(copy);
                // The copy takes over the source's journal mode along with its pages. DELETE mode
                // makes it a single file that needs no -wal or -shm beside it, which matters
                // because only the one file is moved.
                copy.Execute("PRAGMA journal_mode=DELETE");
            }
            // Both connections are closed by now, so the check sees the finished file. Throwing
            // here leaves an older backup at the destination as it was.
            if (DatabaseCheck.Fault(partial, ofThisService: true) is { } fault)
                throw new DatabaseProblem($"The copy of {settings.DatabasePath} is not sound ({fault}); {path} was not written.");
            File.Move(partial, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name, and File.Delete does
            // nothing for a missing file.
            File.Delete(partial);
            File.Delete(partial + "-journal");
        }
        Console.WriteLine($"Backed up {settings.DatabasePath} to {path} ({new FileInfo(path).Length} bytes).");
        return 0;
    }

    private static async Task<int> RestoreAsync(ServiceSettings settings, string from)
    {
        if (await RefusedOnPostgresAsync(settings, "restore a pg_dump backup with pg_restore while the service is stopped")) return 2;
        if (!File.Exists(from))
        {
            await Console.Error.WriteLineAsync($"No backup at {from}; nothing was changed.");
            return 1;
        }
        var target = settings.DatabasePath;
        PrivateFolder.Secure(settings.DataFolder);
        // The backup is copied beside the database and checked there, so the file that takes the name is the one checked.
        var incoming = Path.Combine(settings.DataFolder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.restoring");
        try
        {
            CreateEmpty(incoming);
            await using (var source = File.OpenRead(from))
            await using (var copy = new FileStream(incoming, FileMode.Open, FileAccess.Write))
            {
                await source.CopyToAsync(copy);
                // The bytes must be on disk before the rename, or a power cut could leave the
                // database's name on a file with missing content.
                copy.Flush(flushToDisk: true);
            }
            if (DatabaseCheck.Fault(incoming, ofThisService: true) is { } fault)
            {
                await Console.Error.WriteLineAsync($"{from} is not a sound backup: {fault}. Nothing was changed.");
                return 1;
            }
            // The lock is taken only after the slow copy and check, and is held through both
            // moves, so that nothing opens the database between them.
            using var alone = DatabaseLock.TryExclusive(target);
            if (alone is null)
            {
                await Console.Error.WriteLineAsync($"The database {target} is in use (the service, or another command, has it open): stop the service, then restore. Nothing was changed.");
                return 1;
            }
            // The old file has to go first, since the next move does not overwrite. If that move
            // fails, the old database is still there under its new name.
            var replaced = SetAside(target);
            File.Move(incoming, target);
            Console.WriteLine($"Restored {target} from {from}." + (replaced is null ? "" : $" The database it replaced is kept as {replaced}."));
            return 0;
        }
        finally
        {
            File.Delete(incoming);
        }
    }

    // The old database and its logs go aside together; until the backup takes the name there is no database there,
    // which stops a start rather than let it begin anew.
    private static string? SetAside(string database)
    {
        // The -shm file is only an index that SQLite rebuilds from the -wal file, so it is dropped
        // rather than kept.
        File.Delete(database + "-shm");
        if (!File.Exists(database)) return null;
        var aside = $"{database}.replaced-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        File.Move(database, aside);
        // A log must carry its database's full name to be found again: with "x.db" set aside as
        // "x.db.replaced-T", "x.db-wal" becomes "x.db.replaced-T-wal". Committed changes may exist
        // only in that log.
        foreach (var log in new[] { "-wal", "-journal" })
            if (File.Exists(database + log)) File.Move(database + log, aside + log);
        return aside;
    }

    private static async Task<bool> RefusedOnPostgresAsync(ServiceSettings settings, string instead)
    {
        // Case is ignored, and any value other than "sqlite" is treated as PostgreSQL.
        if (settings.Database.Equals("sqlite", StringComparison.OrdinalIgnoreCase)) return false;
        await Console.Error.WriteLineAsync($"The database is PostgreSQL: {instead}.");
        return true;
    }

    private static void CreateEmpty(string path)
    {
        // CreateNew fails if the name exists, so no other file is overwritten. The mode is set
        // only off Windows, where UnixCreateMode is not supported.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        new FileStream(path, options).Dispose();
    }

    /// <summary>
    /// With pooling, a disposed connection could keep the file open and hinder the check, the move
    /// or the delete that follows.
    /// </summary>
    private static SqliteConnection Unpooled(string file) =>
        new(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
}
