namespace Marrowdice.Engine.Storage;

/// <summary>
/// One document the game keeps whole in a file of its own between runs (a match in progress): read as the stored
/// settings are (a regular file, or a link to one of the user's own, within a size limit), written whole or not at all
/// and readable by the user only, and set aside when it cannot be read.
/// </summary>
public sealed class KeptDocument(string path, long maxBytes)
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string Path { get; } = path;

    /// <summary>The document's bytes; none when there is no file.</summary>
    /// <exception cref="InvalidDataException">Something the game does not read stands there, or it is too large.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public byte[]? Read() => KeptFile.Read(Path, maxBytes);

    /// <summary>Replaces the document; its folder is made (for the user only) when missing.</summary>
    /// <exception cref="IOException">It could not be written; the old one, if any, is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not let this user write.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        FilePrefs.CreatePrivateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        // A link the user keeps stays a link: the file it leads to is the one replaced.
        AtomicFile.Write(KeptFile.Content(Path) ?? Path, bytes, UserOnly);
    }

    /// <summary>Removes the document; nothing there is no fault.</summary>
    /// <exception cref="IOException">It could not be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not let this user remove it.</exception>
    public void Delete() => File.Delete(Path);

    /// <summary>Moves a document that cannot be read out of the way; the name it now has, or none with the reason it stays.</summary>
    public string? SetAside(out string failure) => Storage.SetAside.Move(Path, out failure);
}
