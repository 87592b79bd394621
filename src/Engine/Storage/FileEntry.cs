using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Storage;

/// <summary>What stands at a path, without following a link and without opening it (opening a FIFO waits for a writer).</summary>
internal enum EntryKind { Missing, RegularFile, Link, Other }

internal static partial class FileEntry
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxUid = 0x8;
    private const int UidOffset = 20, ModeOffset = 28;
    private const ushort TypeMask = 0xF000, RegularType = 0x8000, LinkType = 0xA000;

    /// <summary>
    /// The kind of entry at the path; a link is Link, whatever it points at, unless <paramref name="followLinks"/>
    /// asks for the kind of what it points at.
    /// </summary>
    public static EntryKind KindOf(string path, bool followLinks = false) => Stat(path, followLinks).Kind;

    /// <summary>True when the entry (what a link points at, when it is followed) belongs to the user this process runs as.</summary>
    public static bool IsOwn(string path, bool followLinks = false) =>
        !OperatingSystem.IsLinux() || Stat(path, followLinks) is { Kind: not EntryKind.Missing, Owner: var owner } && owner == GetEffectiveUser();

    private static (EntryKind Kind, uint Owner) Stat(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && !followLinks) return (EntryKind.Link, 0);
            return (info.Exists ? EntryKind.RegularFile : Directory.Exists(path) ? EntryKind.Other : EntryKind.Missing, 0);
        }
        // struct statx has the same layout on every architecture: stx_uid is the 32 bits at offset 20, stx_mode the
        // 16 bits at offset 28.
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxUid, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. Anything else (EACCES on the folder, say) is there but out of reach.
            return (errno is 2 or 20 ? EntryKind.Missing : EntryKind.Other, uint.MaxValue);
        }
        var mode = BitConverter.ToUInt16(buffer[ModeOffset..(ModeOffset + 2)]);
        var kind = (mode & TypeMask) switch { RegularType => EntryKind.RegularFile, LinkType => EntryKind.Link, _ => EntryKind.Other };
        return (kind, BitConverter.ToUInt32(buffer[UidOffset..(UidOffset + 4)]));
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

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> buffer);
}
