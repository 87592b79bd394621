namespace Marrowdice.Engine.Storage;

/// <summary>
/// A small file the game keeps in the user's folders (the stored settings, the device identifier), read without
/// being led astray: only a regular file is opened (a FIFO would wait for a writer, a device never ends), or a link
/// to a regular file of the user's own in a folder of the user's own (a dotfiles set-up); never more than a given
/// size; a UTF-8 byte-order mark is dropped.
/// </summary>
internal static class KeptFile
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>Where the file's content lies: the path itself, or the file its link leads to; none when nothing is there.</summary>
    /// <exception cref="InvalidDataException">Something the game does not read stands there; the message says what.</exception>
    public static string? Content(string path)
    {
        switch (FileEntry.KindOf(path))
        {
            case EntryKind.Missing: return null;
            case EntryKind.RegularFile: return path;
            case EntryKind.Other: throw new InvalidDataException("it is not a regular file");
        }
        var target = FinalTarget(path);
        if (target is not null && FileEntry.KindOf(target) == EntryKind.RegularFile && FileEntry.IsOwn(target)
            && FileEntry.IsOwn(Path.GetDirectoryName(target)!, followLinks: true))
            return target;
        throw new InvalidDataException($"it is not a regular file but a link to {target ?? "a loop"}, which is not a file of the user's own in a folder of the user's own");
    }

    /// <summary>The file's bytes, without a byte-order mark; none when nothing is there.</summary>
    /// <exception cref="InvalidDataException">It is not a file the game reads, or it is larger than the limit.</exception>
    public static byte[]? Read(string path, long maxBytes)
    {
        if (Content(path) is not { } content) return null;
        using var stream = new FileStream(content, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes} bytes");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;
    }

    private static string? FinalTarget(string link)
    {
        try
        {
            return File.ResolveLinkTarget(link, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
