namespace Marrowdice.Engine.Storage;

/// <summary>
/// One small file the game keeps, readable by the user only and written whole or not at all. One that cannot be read
/// (not a regular file, too large, or content its reader does not take) is set aside as <c>NAME.corrupt-TIME</c>
/// with a warning; a file that cannot be written is logged. Neither ever throws.
/// </summary>
public sealed class KeptDocument
{
    private readonly long _maxBytes;
    private readonly bool _readOnly;

    internal KeptDocument(string path, long maxBytes, bool readOnly)
    {
        Path = path;
        _maxBytes = maxBytes;
        _readOnly = readOnly;
    }

    public string Path { get; }

    /// <summary>The file's bytes; none when there is no file, or when it could not be read (it is then set aside).</summary>
    public byte[]? Read() => Read(out _);

    /// <summary>The same, telling whether a file stood there that could not be read, for the player to be told.</summary>
    public byte[]? Read(out bool unreadable)
    {
        unreadable = false;
        try
        {
            return KeptFile.Read(Path, _maxBytes);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            unreadable = true;
            SetAside(e.Message);
            return null;
        }
    }

    /// <summary>The file was read but its content is not what the game writes: it is set aside, with the reason.</summary>
    public void SetAside(string reason)
    {
        if (_readOnly)
        {
            Debug.LogWarning($"{Path} could not be read ({reason}); it is left as it is.");
            return;
        }
        if (Aside.TryMove(Path, out var aside, out var failure)) Debug.LogWarning($"{Path} could not be read ({reason}); set aside as {aside}.");
        else Debug.LogWarning($"{Path} could not be read ({reason}) nor set aside ({failure}).");
    }

    /// <summary>Writes the file whole; false, logged, when it could not be written (the old file is then as it was).</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (_readOnly) return true;
        try
        {
            AtomicFile.WritePrivate(Path, bytes);
            return true;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Debug.LogError($"{Path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the file, if there is one; a failure is logged.</summary>
    public void Delete()
    {
        if (_readOnly) return;
        try
        {
            if (FileEntry.KindOf(Path) != EntryKind.Missing) File.Delete(Path);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Debug.LogError($"{Path} could not be removed: {e.Message}");
        }
    }

    private static bool IsUnreadable(Exception e) => e is IOException or UnauthorizedAccessException or InvalidDataException;
}
