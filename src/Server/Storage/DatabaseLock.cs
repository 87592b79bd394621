namespace Marrowdice.Server.Storage;

/// <summary>
/// A lock file beside the SQLite database: everything that opens the database holds it shared for as long as it has
/// the database open, and a restore holds it alone. The operating system drops it with the process, so a killed
/// service leaves nothing stale behind.
/// </summary>
public sealed class DatabaseLock : IDisposable
{
    private readonly FileStream _file;

    private DatabaseLock(FileStream file) => _file = file;

    public static string FileOf(string database) => Path.ChangeExtension(database, ".lock");

    /// <summary>The shared hold, or none while a restore holds the lock.</summary>
    public static DatabaseLock? TryShared(string database) => TryTake(database, FileAccess.Read, FileShare.ReadWrite);

    /// <summary>The sole hold, or none while anything else has the database open.</summary>
    public static DatabaseLock? TryExclusive(string database) => TryTake(database, FileAccess.ReadWrite, FileShare.None);

    // On Unix the runtime turns the share mode into flock(2): none is LOCK_EX, any other LOCK_SH, both without waiting.
    private static DatabaseLock? TryTake(string database, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            return new DatabaseLock(new FileStream(FileOf(database), options));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
