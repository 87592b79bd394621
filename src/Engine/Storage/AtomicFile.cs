namespace Marrowdice.Engine.Storage;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temp file beside it, flushed to the disk, which is then renamed
/// over it. A write cut short (a full disk) leaves the old file as it was and no temp file behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temp file's name pattern beside <paramref name="fileName"/>, for cleaning up after a crash.</summary>
    public static string TempPattern(string fileName) => $".{fileName}.*.tmp";

    /// <summary>Writes a file of the user's own: readable by the user only, in a folder made for the user only when missing.</summary>
    /// <exception cref="IOException">The file could not be written; the old one, if any, is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not let this user write.</exception>
    public static void WritePrivate(string path, ReadOnlySpan<byte> bytes)
    {
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, userOnly | UnixFileMode.UserExecute);
        Write(path, bytes, userOnly);
    }

    /// <summary>Writes the file; a new file gets <paramref name="mode"/> where given, otherwise the usual mode.</summary>
    /// <exception cref="IOException">The file could not be written; the old one, if any, is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not let this user write.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
