using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Storage;

/// <summary>What stands at a path, without following a link and without opening it (opening a FIFO waits for a writer).</summary>
internal enum EntryKind { Missing, RegularFile, Other }

internal static partial class FileEntry
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000, RegularType = 0x8000;

    /// <summary>
    /// The kind of entry at the path; a link is Other, whatever it points at, unless <paramref name="followLinks"/>
    /// asks for the kind of what it points at.
    /// </summary>
    public static EntryKind KindOf(string path, bool followLinks = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && !followLinks) return EntryKind.Other;
            return info.Exists ? EntryKind.RegularFile : Directory.Exists(path) ? EntryKind.Other : EntryKind.Missing;
        }
        // struct statx has the same layout on every architecture: stx_mode is the 16 bits at offset 28.
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. Anything else (EACCES on the folder, say) is there but out of reach.
            return errno is 2 or 20 ? EntryKind.Missing : EntryKind.Other;
        }
        var mode = BitConverter.ToUInt16(buffer[ModeOffset..(ModeOffset + 2)]);
        return (mode & TypeMask) == RegularType ? EntryKind.RegularFile : EntryKind.Other;
    }

    /// <summary>Renames whatever stands at the path (a file, a folder, a link, a FIFO); false with the reason when it cannot.</summary>
    public static bool TryRename(string from, string to, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            try { File.Move(from, to); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; return false; }
        }
        if (Rename(from, to) == 0) return true;
        reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return false;
    }

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> buffer);
}
