using System.Runtime.InteropServices;

namespace Marrowdice.Server.Storage;

/// <summary>The service's data and log folders hold players' addresses and payment details: readable by the service's user only.</summary>
public static class PrivateFolder
{
    private const UnixFileMode OthersAndGroup =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder for its user only, or takes the group's and others' rights from it and from everything in it.</summary>
    public static string Secure(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return path;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        KeepToUser(path);
        // Links are left alone: what they point to is not the service's.
        var everything = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var entry in Directory.EnumerateFileSystemEntries(path, "*", everything)) KeepToUser(entry);
        return path;
    }

    /// <summary>Every file and folder this process creates from now on is its user's only (the umask 077).</summary>
    public static void MakeNewFilesPrivate()
    {
        if (!OperatingSystem.IsWindows()) _ = umask(0b000_111_111);
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint umask(uint mask);

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void KeepToUser(string path)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & OthersAndGroup) != 0) File.SetUnixFileMode(path, mode & ~OthersAndGroup);
    }
}
