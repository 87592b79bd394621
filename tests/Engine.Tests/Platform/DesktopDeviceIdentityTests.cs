/*
 * Covers how the device identifier is made, kept in a file and shielded from other users. The
 * tests work on a temporary root, and a new DesktopDeviceIdentity over the same folder stands for
 * a later run of the app. Content that is not exactly 32 lowercase hex digits, apart from a line
 * end, has to give way to a fresh identifier, and with no usable folder the identifier lasts only
 * as long as its object.
 */
using System.Runtime.Versioning;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

[SupportedOSPlatform("linux")]
public sealed class DesktopDeviceIdentityTests : IDisposable
{
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;
    private readonly string _root = Directory.CreateTempSubdirectory("md-device-").FullName;

    /// <summary>
    /// The constructor makes only the root, so this folder is missing on a first run and the
    /// identity has to create it with the right mode itself.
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
        // A single file means that no temporary or lock file stays beside the identifier.
        Assert.Single(Directory.GetFiles(Config));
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
        File.SetUnixFileMode(IdFile, UserOnlyFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // This is mode 755 on the folder, with 644 on the file above; both must shrink to 700 and
        // 600 even when the identifier itself is kept.
        File.SetUnixFileMode(Config, UserOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var id = new DesktopDeviceIdentity(Config).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Trimming lets the row with a line end count as kept. For the uppercase row the fresh
        // identifier is lowercase, so the comparison gives false as the row expects.
        Assert.Equal(kept, id == held.Trim());
        Assert.Equal(id, File.ReadAllText(IdFile).Trim());
        Assert.Equal(UserOnlyFile, File.GetUnixFileMode(IdFile));
        Assert.Equal(UserOnlyFolder, File.GetUnixFileMode(Config));
    }

    [Fact]
    public void Without_a_folder_to_keep_it_in_the_run_still_has_one_identifier()
    {
        // A plain file where the parent folder should be makes creating the folder fail whatever
        // rights the user has.
        File.WriteAllText(Path.Combine(_root, "file"), "");
        var identity = new DesktopDeviceIdentity(Path.Combine(_root, "file", "marrowdice"));

        var id = identity.DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, identity.DeviceId);
        // A second object gets another identifier, which shows that the first one was held in
        // memory and not stored somewhere else.
        Assert.NotEqual(id, new DesktopDeviceIdentity(Path.Combine(_root, "file", "marrowdice")).DeviceId);
    }
}
