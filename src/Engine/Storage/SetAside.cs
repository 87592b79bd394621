namespace Marrowdice.Engine.Storage;

/// <summary>Moves a kept file the game cannot read out of the way, beside it, so the player can look at it later.</summary>
internal static class SetAside
{
    /// <summary>
    /// Renames the file to <c>PATH.corrupt-TIME</c> (with a number after it when that name is taken); the new name,
    /// or none with the reason when it cannot be moved.
    /// </summary>
    public static string? Move(string path, out string failure)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stamp;
        // An earlier file set aside in the same second is kept too; a name that cannot be had fails at the rename.
        for (var n = 2; n < 100 && FileEntry.KindOf(aside) != EntryKind.Missing; n++) aside = $"{stamp}-{n}";
        return FileEntry.TryRename(path, aside, out failure) ? aside : null;
    }
}
