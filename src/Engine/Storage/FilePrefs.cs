namespace Marrowdice.Engine.Storage;

/// <summary>
/// Stored settings in one JSON file, readable by the user only, written atomically (temp file, flush, rename). A save
/// writes only the keys changed since the file was read, into the file as it is now, under a lock, so two windows do
/// not undo each other's changes. A file that is not what the game writes is set aside and the defaults are used;
/// when it cannot be set aside it is left as it is and nothing is saved in this run.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    private const long MaxFileBytes = 1 << 20;
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyDictionary<string, int> _textLimits;
    private bool _leftAlone;

    /// <summary>Opens (or starts) the store at the given path; a text longer than its key's limit is cut to it.</summary>
    public FilePrefs(string path, IReadOnlyDictionary<string, int>? textLimits = null)
    {
        Path = path;
        _textLimits = textLimits ?? new Dictionary<string, int>();
        if (!Directory.Exists(Folder)) return;
        using (Lock())
        {
            RemoveLeftovers();
            Load(Bounded(ReadOrSetAside(), _textLimits));
        }
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    private string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
    private string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>
    /// The file's values in a store of their own that never writes: for runs that must leave the player's settings
    /// as they are. A file that is not what the game writes gives the defaults and stays where it is.
    /// </summary>
    public static MemoryPrefs Copy(string path, IReadOnlyDictionary<string, int>? textLimits = null)
    {
        var copy = new MemoryPrefs();
        try
        {
            if (KeptFile.Read(path, MaxFileBytes) is { } bytes) copy.Load(Bounded(PrefsFormat.Parse(bytes), textLimits ?? new Dictionary<string, int>()));
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Debug.LogWarning($"Stored settings at {path} could not be read ({e.Message}); this run starts from the defaults.");
        }
        return copy;
    }

    public override void Save()
    {
        if ((ChangedKeys.Count > 0 || Cleared) && !_leftAlone)
        {
            try
            {
                CreatePrivateDirectory(Folder);
                using (Lock()) Write(Merged(ReadOrSetAside()));
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                Debug.LogError($"Stored settings could not be written to {Path}: {e.Message}");
            }
        }
        base.Save();
    }

    // The file as it is now, with this store's changes on top.
    private Dictionary<string, PrefValue> Merged(Dictionary<string, PrefValue> onDisk)
    {
        var merged = Cleared ? new Dictionary<string, PrefValue>(StringComparer.Ordinal) : onDisk;
        foreach (var key in ChangedKeys)
        {
            if (Values.TryGetValue(key, out var value)) merged[key] = value;
            else merged.Remove(key);
        }
        return merged;
    }

    private Dictionary<string, PrefValue> ReadOrSetAside()
    {
        var empty = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (_leftAlone) return empty;
        try
        {
            return KeptFile.Read(Path, MaxFileBytes) is { } bytes ? PrefsFormat.Parse(bytes) : empty;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            SetAside(e.Message);
            return empty;
        }
    }

    private void SetAside(string reason)
    {
        if (Aside.TryMove(Path, out var aside, out var failure))
        {
            Debug.LogWarning($"Stored settings at {Path} could not be read ({reason}); set aside as {aside}, defaults used.");
            return;
        }
        _leftAlone = true;
        Debug.LogWarning($"Stored settings at {Path} could not be read ({reason}) nor set aside ({failure}); " +
            "the file is left as it is, defaults are used and no setting is saved in this run.");
    }

    private static bool IsUnreadable(Exception e) => e is IOException or UnauthorizedAccessException or InvalidDataException;

    private static IEnumerable<KeyValuePair<string, PrefValue>> Bounded(Dictionary<string, PrefValue> values, IReadOnlyDictionary<string, int> limits)
    {
        foreach (var (key, value) in values)
        {
            if (value.Kind == PrefKind.Text && limits.TryGetValue(key, out var limit) && value.Text!.Length > limit)
            {
                // A cut must not leave half of a character that takes two.
                var length = char.IsHighSurrogate(value.Text[limit - 1]) ? limit - 1 : limit;
                Debug.LogWarning($"Stored setting \"{key}\" is longer than {limit} characters; it is cut to fit.");
                yield return new(key, PrefValue.Of(value.Text[..length]));
            }
            else
            {
                yield return new(key, value);
            }
        }
    }

    private void Write(Dictionary<string, PrefValue> values)
    {
        // A link the user keeps stays a link: the file it leads to is the one replaced.
        if (!_leftAlone) AtomicFile.Write(KeptFile.Content(Path) ?? Path, PrefsFormat.Write(values), UserOnly);
    }

    // Temp files of a save that a crash cut short; a live save holds the lock, so none of these is in use.
    private void RemoveLeftovers()
    {
        foreach (var leftover in Directory.EnumerateFiles(Folder, AtomicFile.TempPattern(FileName)))
        {
            try { File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // An advisory lock on a file beside the store, held while the store is read or written. None when the folder
    // takes no lock file (a folder that cannot be written cannot be saved into either) or another holder keeps it
    // too long.
    private FileStream? Lock()
    {
        // Another holder: EWOULDBLOCK from flock on Linux, a sharing violation elsewhere.
        const int wouldBlock = 11, sharingViolation = unchecked((int)0x80070020);
        var path = System.IO.Path.Combine(Folder, $".{FileName}.lock");
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException e) when (e.HResult is wouldBlock or sharingViolation)
            {
                if (DateTime.UtcNow < until)
                {
                    Thread.Sleep(10);
                    continue;
                }
                Debug.LogWarning($"Stored settings at {Path} are used without their lock, which another process holds.");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    private static void CreatePrivateDirectory(string directory)
    {
        if (Directory.Exists(directory)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
        else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
