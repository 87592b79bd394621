/*
 * Checks how the desktop device identifier is made, kept in a file and read back, using a
 * temporary folder for each test. A new DesktopDeviceIdentity over the same folder plays the next
 * run of the game, so a value that survives from one instance to another must have come from the
 * file. The tests prepare the folder or the file first, then ask for DeviceId or HasIdentifier,
 * and finally inspect the contents and Unix modes left on disk.
 */
using System.Runtime.Versioning;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

[SupportedOSPlatform("linux")]
public sealed class DesktopDeviceIdentityTests : IDisposable
{
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit to be entered, so the user-only folder mode is the file mode
    /// plus that bit.
    /// </summary>
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so none of them sees
    /// another's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("md-device-").FullName;

    /// <summary>
    /// Only the path is formed here. The folder is left unmade because some tests check who creates
    /// it, and whether it is created at all.
    /// </summary>
    private string Config => Path.Combine(_root, "marrowdice");
    private string IdFile => Path.Combine(Config, DesktopDeviceIdentity.FileName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_first_run_makes_a_random_identifier_that_later_runs_keep_readable_by_the_user_only()
    {
        var first = new DesktopDeviceIdentity(Config).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DesktopDeviceIdentity(Config).DeviceId);
        Assert.Equal(first + "\n", File.ReadAllText(IdFile));
        Assert.Equal(UserOnlyFile, File.GetUnixFileMode(IdFile));
        Assert.Equal(UserOnlyFolder, File.GetUnixFileMode(Config));
        // One file in the folder means that writing the identifier leaves no temporary file
        // behind.
        Assert.Single(Directory.GetFiles(Config));
        // A second folder gives a different identifier, so the value is not derived from the
        // machine or the user.
        Assert.NotEqual(first, new DesktopDeviceIdentity(Path.Combine(_root, "other")).DeviceId);
    }

    // Each row: what the file held before; whether that identifier is kept (otherwise a fresh one replaces it).
    public static TheoryData<string, bool> Kept => new()
    {
        { "0123456789abcdef0123456789abcdef", true },
        { "0123456789abcdef0123456789abcdef\n", true },
        { "", false },
        { "not an identifier", false },
        { "0123456789ABCDEF0123456789ABCDEF", false },
        { "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", false },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_kept_identifier_is_used_and_its_loose_file_and_folder_are_closed_up(string held, bool kept)
    {
        Directory.CreateDirectory(Config);
        File.WriteAllText(IdFile, held);
        // The modes are set explicitly after the write because those of new files depend on the
        // process's umask. The file becomes 0644 and the folder 0755, and both must be tightened
        // even when the identifier is kept.
        File.SetUnixFileMode(IdFile, UserOnlyFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(Config, UserOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var id = new DesktopDeviceIdentity(Config).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The comparison is exact apart from surrounding white space: the trailing newline row is
        // kept, while upper-case digits and a 64-digit text are replaced and not converted or cut
        // down.
        Assert.Equal(kept, id == held.Trim());
        Assert.Equal(id, File.ReadAllText(IdFile).Trim());
        Assert.Equal(UserOnlyFile, File.GetUnixFileMode(IdFile));
        Assert.Equal(UserOnlyFolder, File.GetUnixFileMode(Config));
    }

    /// <summary>
    /// A well-formed identifier, so the rows below that hold it can be refused only for the kind or
    /// size of the entry.
    /// </summary>
    private const string Held = "0123456789abcdef0123456789abcdef";

    // Each row: what stands where the identifier is kept; whether its identifier is read (otherwise a fresh one
    // replaces it, in a regular file). None of them may hold the start up.
    public static TheoryData<string, Action<string>, bool> Entries => new()
    {
        { "a FIFO", path => Fifo.Make(path), false },
        { "a link to a device that never ends", path => File.CreateSymbolicLink(path, "/dev/zero"), false },
        { "a file of 2 MB", path => File.WriteAllText(path, Held + new string(' ', 2 << 20)), false },
        { "a link to the user's own file", path =>
            {
                File.WriteAllText(path + ".real", Held);
                File.CreateSymbolicLink(path, path + ".real");
            }, true },
        { "a file with a UTF-8 byte-order mark", path => File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.ASCII.GetBytes(Held)]), true },
    };

    /// <summary>
    /// The 2 MB row is the identifier followed by 2,097,152 spaces. Trimmed, it would be valid, so
    /// its refusal shows that size counts. The link to a regular file and the byte-order mark must
    /// both still give the identifier.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public async Task What_stands_in_the_identifiers_place_is_read_only_when_it_is_a_file_the_game_can_read(string what, Action<string> make, bool read)
    {
        Directory.CreateDirectory(Config);
        make(IdFile);

        // A FIFO opened for reading would wait for a writer for ever, so the identity is asked on a thread of its own.
        var id = await Task.Run(() => new DesktopDeviceIdentity(Config).DeviceId).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(read == (id == Held), $"{what}: {id}");
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance returns the same value, so a replacement was really stored where the
        // unreadable entry stood.
        Assert.Equal(id, new DesktopDeviceIdentity(Config).DeviceId);
    }

    [Fact]
    public void Whether_the_device_has_an_identifier_is_told_without_making_one()
    {
        Assert.False(new DesktopDeviceIdentity(Config).HasIdentifier);
        // Asking HasIdentifier must leave the disk untouched, down to not creating the folder.
        Assert.False(Directory.Exists(Config));

        var made = new DesktopDeviceIdentity(Config);
        _ = made.DeviceId;

        Assert.True(made.HasIdentifier);
        Assert.True(new DesktopDeviceIdentity(Config).HasIdentifier);
        // The file still exists after this, so the next check shows that HasIdentifier looks at
        // the contents and not merely for a file.
        File.WriteAllText(IdFile, "not an identifier");
        Assert.False(new DesktopDeviceIdentity(Config).HasIdentifier);
    }

    [Fact]
    public void Without_a_folder_to_keep_it_in_the_run_still_has_one_identifier()
    {
        // A regular file takes the place of a parent folder, so creating the config folder below
        // it fails whatever rights the user has.
        File.WriteAllText(Path.Combine(_root, "file"), "");
        var identity = new DesktopDeviceIdentity(Path.Combine(_root, "file", "marrowdice"));

        var id = identity.DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, identity.DeviceId);
        // Within one instance the identifier is remembered; a new instance has nothing stored to
        // read and must make another.
        Assert.NotEqual(id, new DesktopDeviceIdentity(Path.Combine(_root, "file", "marrowdice")).DeviceId);
    }
}
