namespace Marrowdice.Engine.Storage;

/// <summary>
/// The folder where the game keeps small files of its own between runs (a match to return to, a match in progress).
/// A read-only folder reads its files and never changes them, for runs that must leave the player's files as they are.
/// </summary>
public sealed class KeptFiles(string folder, bool readOnly = false)
{
    public string Folder { get; } = folder;

    public bool ReadOnly { get; } = readOnly;

    /// <summary>The file of that name in the folder, read up to <paramref name="maxBytes"/>.</summary>
    public KeptDocument Document(string name, long maxBytes) => new(Path.Combine(Folder, name), maxBytes, ReadOnly);
}
