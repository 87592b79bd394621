using System.Runtime.InteropServices;

namespace Marrowdice.Server.Storage;

/// <summary>
/// A lock file beside the SQLite database: everything that opens the database holds it shared for as long as it has
/// the database open, and a restore holds it alone. The operating system drops it with the process, so a killed
/// service leaves nothing stale behind.
/// </summary>
public sealed class DatabaseLock : IDisposable
{
    private const int Shared = 1, Exclusive = 2, NoWait = 4;

    private readonly FileStream _file;

    private DatabaseLock(FileStream file) => _file = file;

    public static string FileOf(string database) => Path.ChangeExtension(database, ".lock");

    /// <summary>The shared hold, or none while a restore holds the lock.</summary>
    public static DatabaseLock? TryShared(string database) => TryTake(database, exclusive: false);

    /// <summary>The sole hold, or none while anything else has the database open.</summary>
    public static DatabaseLock? TryExclusive(string database) => TryTake(database, exclusive: true);

    // On Unix the lock is flock(2), taken here rather than left to the runtime's emulation of share modes, which a
    // setting of the runtime can switch off; on Windows the share mode is the lock.
    private static DatabaseLock? TryTake(string database, bool exclusive)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = exclusive ? FileShare.None : FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream file;
        try
        {
            file = new FileStream(FileOf(database), options);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return null;
        }
        if (OperatingSystem.IsWindows() || flock((int)file.SafeFileHandle.DangerousGetHandle(), (exclusive ? Exclusive : Shared) | NoWait) == 0)
            return new DatabaseLock(file);
        file.Dispose();
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    public void Dispose() => _file.Dispose();
}
