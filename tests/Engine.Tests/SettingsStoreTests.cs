/*
 * Checks FilePrefs against real files in a temp folder, where building a second store on the same
 * path stands for a restart or another window. A store reads its file when it is built, keeps
 * changes in memory, and writes them on Save, on Flush or at the end of a frame. Tests that look
 * for warnings create their TestScene before the store, because opening the file can already log
 * one. FilePrefs.Copy gives a store that reads the same file but leaves it alone.
 */
using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here; the folder is left for the store's first save, or the test, to
    /// create.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marrowdice-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the tests write that one out
    /// in full.
    /// </summary>
    private string File => Path.Combine(_dir, "config", "prefs.json");

    public void Dispose()
    {
        // The recursive delete removes symbolic links without following them, which matters for
        // the test that links the settings path to its own folder.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_keep_their_types_across_a_restart_in_a_file_only_the_user_can_read()
    {
        var prefs = new FilePrefs(File);
        prefs.SetString("token", "abc");
        prefs.SetInt("welcome", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.Save();

        var reopened = new FilePrefs(File);

        Assert.Equal(("abc", 1, 0.5f), (reopened.GetString("token"), reopened.GetInt("welcome"), reopened.GetFloat("volume")));
        // A key stored as text reads as 0 through GetInt: the types are kept apart, not converted.
        Assert.Equal(0, reopened.GetInt("token"));
        // GetUnixFileMode is not supported on Windows, so the check for owner-only reading and
        // writing is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));
        // A save goes through a temp file in the same folder, and none may remain once it is done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(File)!, "*.tmp"));
    }

    [Fact]
    public void Delete_all_then_a_value_leaves_only_that_value()
    {
        var prefs = new FilePrefs(File);
        prefs.SetString("name", "Asha");
        prefs.SetInt("avatar", 3);
        prefs.DeleteAll();
        prefs.SetInt("welcome", 1);
        // Nothing was written before this, so a single write has to carry the delete and the later
        // set in the order they were made. Were the delete applied last, "welcome" would be lost
        // too.
        prefs.Flush();

        var reopened = new FilePrefs(File);

        Assert.False(reopened.HasKey("name"));
        Assert.False(reopened.HasKey("avatar"));
        Assert.Equal(1, reopened.GetInt("welcome"));
    }

    // Each row: a file the game did not write, from broken JSON to values it could never have stored.
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"welcome\": \"one\"}}")]
    [InlineData("{\"strings\": 5}")]
    [InlineData("{\"ints\": {\"sound\": null}}")]
    [InlineData("{\"ints\": {\"sound\": 1, \"sound\": 0}}")]
    [InlineData("{\"ints\": {\"sound\": 1}, \"strings\": {\"sound\": \"1\"}}")]
    [InlineData("{\"ints\": {\"welcome\": 2147483648}}")]
    [InlineData("{\"floats\": {\"volume\": 3.5e38}}")]
    [InlineData("{\"floats\": {\"volume\": 1e999}}")]
    [InlineData("{\"strings\": {\"name\": \"\\ud800\"}, \"ints\": {\"welcome\": 1")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        // Several rows are valid JSON with values that do not fit: 2147483648 is one more than an
        // int holds, 3.5e38 is above the largest float (about 3.4e38), and a key may not appear
        // twice, be it within one type or across two.
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        // Must exist before the store, which logs its warning while it opens the file.
        using var scene = new TestScene();

        var prefs = new FilePrefs(File);

        // In the row that breaks off after "welcome": 1 the value stands before the break, yet 0
        // is expected: nothing is salvaged from a corrupt file.
        Assert.Equal(0, prefs.GetInt("welcome"));
        Assert.False(System.IO.File.Exists(File));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File)!, "prefs.json.corrupt-*"));
        // The user's data is moved, not rewritten, so it can still be recovered by hand.
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.Contains(scene.Log.At(Logging.LogLevel.Warning), m => m.Contains("set aside"));
    }

    [Fact]
    public void Changes_made_during_a_frame_are_written_at_its_end()
    {
        var prefs = new FilePrefs(File);
        // Handing the store to the world makes the static PlayerPrefs calls below work on it.
        using var scene = new TestScene(options: new WorldOptions { Prefs = prefs });

        PlayerPrefs.SetString("name", "Ravi");
        Assert.False(System.IO.File.Exists(File));
        // No Save is called; running the frame is what writes the file.
        scene.Host.Frame();

        Assert.Equal("Ravi", new FilePrefs(File).GetString("name"));
    }

    // Each row: something other than a regular file where the settings file belongs; none of them is opened.
    public static TheoryData<string, Action<string>> NotFiles => new()
    {
        { "a FIFO", path => Fifo.Make(path) },
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a dangling link", path => System.IO.File.CreateSymbolicLink(path, path + ".gone") },
        { "a link to a device that never ends", path => System.IO.File.CreateSymbolicLink(path, "/dev/zero") },
        { "a link to a folder", path => System.IO.File.CreateSymbolicLink(path, Path.GetDirectoryName(path)!) },
        { "a link to itself", path => System.IO.File.CreateSymbolicLink(path, path) },
    };

    // Each row: a settings file the game did not write just so, but can read: how it is put in place.
    public static TheoryData<string, Action<string>> ReadableFiles => new()
    {
        { "a link to a file of the user's own (a dotfiles set-up)", path =>
            {
                // The real file lies in a folder next to the link, "prefs.json.dotfiles", a name
                // that the search for "prefs.json.corrupt-*" does not match.
                Directory.CreateDirectory(path + ".dotfiles");
                System.IO.File.WriteAllText(Path.Combine(path + ".dotfiles", "prefs.json"), "{\"ints\": {\"sound\": 1}}");
                System.IO.File.CreateSymbolicLink(path, Path.Combine(path + ".dotfiles", "prefs.json"));
            } },
        { "a link to a link to the file", path =>
            {
                System.IO.File.WriteAllText(path + ".real", "{\"ints\": {\"sound\": 1}}");
                // Makes a chain of two links, prefs.json to .middle to .real, so following just
                // one step would not reach the file.
                System.IO.File.CreateSymbolicLink(path + ".middle", path + ".real");
                System.IO.File.CreateSymbolicLink(path, path + ".middle");
            } },
        { "a file that starts with a UTF-8 byte-order mark", path =>
            System.IO.File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"sound\": 1}}"u8]) },
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void A_settings_file_the_game_can_read_is_read_and_saved_where_it_lies(string what, Action<string> make)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        make(File);
        // Gives the end of the chain of links, or null for the row with a plain file. Taken before
        // the save, to compare with afterwards.
        var link = System.IO.File.ResolveLinkTarget(File, returnFinalTarget: true)?.FullName;

        var prefs = new FilePrefs(File);
        // The constructor and Copy must both read the file through the link or past the byte-order
        // mark.
        var read = (prefs.GetInt("sound"), FilePrefs.Copy(File).GetInt("sound"));
        prefs.SetInt("sound", 2);
        prefs.Save();

        Assert.True(read == (1, 1), $"{what}: read {read}");
        Assert.Equal(2, new FilePrefs(File).GetInt("sound"));
        // A save that renamed its temp file over the link would leave a regular file here, and the
        // target would become null. The target has to be the same, so the new value went into the
        // user's own file.
        Assert.Equal(link, System.IO.File.ResolveLinkTarget(File, returnFinalTarget: true)?.FullName);
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(File)!, "prefs.json.corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_regular_file_is_set_aside_unopened_and_defaults_are_used(string what, Action<string> make)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        make(File);

        // A FIFO opened for reading would wait for a writer for ever, so the store opens on a thread of its own.
        var warnings = await Task.Run(() =>
        {
            using var scene = new TestScene();
            var prefs = new FilePrefs(File);
            Assert.False(prefs.HasKey("sound"), what);
            prefs.SetInt("sound", 2);
            // With the odd entry moved away, the path is free and the save can put a regular file
            // there.
            prefs.Save();
            return scene.Log.At(Logging.LogLevel.Warning);
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(2, new FilePrefs(File).GetInt("sound"));
        // Looks at all file system entries because what was set aside may be a folder, which
        // GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(File)!, "prefs.json.corrupt-*"));
        Assert.Contains(warnings, m => m.Contains("not a regular file"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_set_aside_is_left_as_it_is_and_nothing_is_saved_over_it()
    {
        // No room in the folder entry for the set-aside name: the rename fails even for the superuser.
        var path = Path.Combine(_dir, "config", new string('p', 240) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, "{\"ints\": {\"sound\": null}}");
        using var scene = new TestScene();

        // The name has 245 characters, and ".corrupt-" brings it to 254, while Linux file systems
        // commonly allow 255 bytes, so what follows the dash no longer fits.
        var prefs = new FilePrefs(path);
        prefs.SetInt("sound", 1);
        prefs.Save();

        // The change still works in memory for this run, though Save may not write it over the
        // corrupt file.
        Assert.Equal(1, prefs.GetInt("sound"));
        Assert.Equal("{\"ints\": {\"sound\": null}}", System.IO.File.ReadAllText(path));
        // Leaves out names that start with a dot. The one entry that remains is the corrupt file
        // itself, with no renamed or new file beside it.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!), e => !Path.GetFileName(e).StartsWith('.'));
        Assert.Contains(scene.Log.At(Logging.LogLevel.Warning), m => m.Contains("left as it is"));
    }

    [Fact]
    public void A_number_without_a_JSON_form_is_refused_and_the_store_still_saves()
    {
        using var scene = new TestScene();
        var prefs = new FilePrefs(File);
        // A good value set first shows that the refused ones below leave it in place instead of
        // clearing it.
        prefs.SetFloat("volume", 0.5f);

        prefs.SetFloat("volume", float.PositiveInfinity);
        prefs.SetFloat("volume", float.NaN);
        // This key has no earlier value, so after the refusal it must not exist at all.
        prefs.SetFloat("gain", float.NegativeInfinity);
        prefs.Save();

        var reopened = new FilePrefs(File);
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("gain"));
        // One warning for each refused call: two for "volume" and one for "gain".
        Assert.Equal(3, scene.Log.At(Logging.LogLevel.Warning).Count(m => m.Contains("only finite numbers")));
    }

    [Fact]
    public void Temp_files_left_by_a_save_that_a_crash_cut_short_are_removed_at_the_next_start()
    {
        var prefs = new FilePrefs(File);
        prefs.SetInt("sound", 1);
        prefs.Save();
        var folder = Path.GetDirectoryName(File)!;
        // A half-written temp file as a crash would leave it. Its broken JSON must neither be read
        // in place of the real file nor count as a corrupt one.
        System.IO.File.WriteAllText(Path.Combine(folder, ".prefs.json.4242.tmp"), "{\"ints\": {\"sou");

        // Opening the store is what clears the leftovers; no save happens after the temp file is
        // planted.
        Assert.Equal(1, new FilePrefs(File).GetInt("sound"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Two_windows_keep_each_others_changes_and_a_delete_all_in_one_takes_everything()
    {
        var seed = new FilePrefs(File);
        seed.SetString("name", "Asha");
        seed.SetInt("avatar", 2);
        seed.Save();
        var first = new FilePrefs(File);
        // Both stores load the same state, name "Asha" and avatar 2, before either saves, so the
        // second does not know of the "sound" that the first is about to write.
        var second = new FilePrefs(File);

        first.SetInt("sound", 1);
        first.Save();
        second.SetString("name", "Ravi");
        second.DeleteKey("avatar");
        // Has to apply just this store's own changes to the file as it now is. Writing its whole
        // memory would drop "sound", which the first window saved in the meantime.
        second.Save();
        // Built here because a store loads on construction: it keeps the state between the two
        // windows' saves and the delete that follows.
        var afterBoth = new FilePrefs(File);
        // Must also take what the other window wrote, such as the name "Ravi", and not just the
        // keys this store has changed itself.
        first.DeleteAll();
        first.SetInt("welcome", 1);
        first.Save();
        var afterLogOut = new FilePrefs(File);

        Assert.Equal((1, "Ravi", false), (afterBoth.GetInt("sound"), afterBoth.GetString("name"), afterBoth.HasKey("avatar")));
        Assert.Equal((1, false, false), (afterLogOut.GetInt("welcome"), afterLogOut.HasKey("name"), afterLogOut.HasKey("sound")));
    }

    [Fact]
    public void A_store_with_nothing_changed_does_not_write_at_exit()
    {
        var prefs = new FilePrefs(File);
        prefs.SetInt("sound", 1);
        prefs.Save();
        var idle = new FilePrefs(File);
        var other = new FilePrefs(File);
        other.SetInt("sound", 0);
        other.Save();

        // This store still holds sound = 1 from before the other one saved 0. If it wrote without
        // a change of its own, it would bring the old value back.
        idle.Save();

        Assert.Equal(0, new FilePrefs(File).GetInt("sound"));
    }

    // Each row: a stored text and the limit of its key; the text is read back cut to the limit, never mid-character.
    [Theory]
    [InlineData("Asha", 16, "Asha")]
    [InlineData("Ashaaaaaaaaaaaaaaaaaaaaaa", 16, "Ashaaaaaaaaaaaaa")]
    [InlineData("Asha\ud83d\ude00\ud83d\ude00\ud83d\ude00\ud83d\ude00\ud83d\ude00\ud83d\ude00", 7, "Asha\ud83d\ude00")]
    public void A_stored_text_longer_than_its_limit_is_cut_to_it(string stored, int limit, string read)
    {
        // Opened without limits, so the full text reaches the file and the cut has to happen on
        // reading.
        var prefs = new FilePrefs(File);
        prefs.SetString("name", stored);
        prefs.SetString("token", stored);
        prefs.Save();
        // Only "name" has a limit; "token" holds the same text and must come back whole.
        var limits = new Dictionary<string, int> { ["name"] = limit };

        var reopened = new FilePrefs(File, limits);
        var copy = FilePrefs.Copy(File, limits);

        // Lengths count UTF-16 units, two for each emoji. With limit 7, "Asha" takes 4 and the
        // first emoji 2, which makes 6; the second would need units 7 and 8, so the text ends at 6
        // and not with half an emoji.
        Assert.Equal((read, stored), (reopened.GetString("name"), reopened.GetString("token")));
        Assert.Equal(read, copy.GetString("name"));
    }

    [Fact]
    public void A_copy_of_the_settings_never_writes_them_and_leaves_a_corrupt_file_where_it_is()
    {
        var prefs = new FilePrefs(File);
        prefs.SetString("name", "Asha");
        prefs.Save();

        var copy = FilePrefs.Copy(File);
        copy.DeleteAll();
        copy.SetInt("welcome", 1);
        // On a copy the delete, the new value and this Save stay in memory; the file keeps "Asha"
        // and gets no "welcome".
        copy.Save();
        Assert.Equal(("Asha", false), (new FilePrefs(File).GetString("name"), new FilePrefs(File).HasKey("welcome")));

        System.IO.File.WriteAllText(File, "{ not json");
        // A copy of a corrupt file is simply empty. Unlike the constructor, Copy does not rename
        // the file, so a mere reader cannot move the settings away from the store that owns them.
        Assert.False(FilePrefs.Copy(File).HasKey("name"));
        Assert.Equal("{ not json", System.IO.File.ReadAllText(File));
    }
}
