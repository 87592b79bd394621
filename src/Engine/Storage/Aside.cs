namespace Marrowdice.Engine.Storage;

/// <summary>Moves a file the game cannot read out of the way, as <c>NAME.corrupt-TIME</c>, so that it is kept for a look but no longer read.</summary>
internal static class Aside
{
    /// <summary>Renames whatever stands at the path; false with the reason when it cannot.</summary>
    public static bool TryMove(string path, out string aside, out string failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        aside = $"{path}.corrupt-{stamp}";
        // An earlier file set aside in the same second is kept too; a name that cannot be had fails at the rename.
        for (var n = 2; n < 100 && FileEntry.KindOf(aside) != EntryKind.Missing; n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return FileEntry.TryRename(path, aside, out failure);
    }
}
