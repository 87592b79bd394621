/*
 * Puts folders, FIFOs, broken JSON, loose permissions and odd values in the way of the log file,
 * the settings file and the web time-out, and checks that the game carries on with one complaint
 * or warning. Each test works in its own temporary folder, which Dispose removes. The theories for
 * blocked files get an action that prepares the obstacle, then run the real code on another task
 * with a time limit, so that a blocked open fails the test instead of hanging it.
 */
using Marrowdice.Engine.Config;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Web;

namespace Marrowdice.Engine.Tests;

/// <summary>The log file and the settings file when what stands in their place is not what the game expects.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LogAndSettingsFileTests : IDisposable
{
    private static readonly Dictionary<string, string?> Defaults = new() { ["Web:TimeoutSeconds"] = "30", ["Backend:Host"] = "127.0.0.1" };

    private readonly string _dir = Directory.CreateTempSubdirectory("marrowdice-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Lies two folders below the temporary one, and neither exists at first. The rows below can
    /// therefore put a file, a folder or a FIFO at whichever level they need.
    /// </summary>
    private string LogFile => Path.Combine(_dir, "state", "logs", "marrowdice.log");

    // Each row: what stands where the log goes; the log is given up with one complaint and the game goes on.
    public static TheoryData<string, Action<string>> UnwritableLogs => new()
    {
        { "its folder is a file", log => { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetDirectoryName(log))!); File.WriteAllText(Path.GetDirectoryName(log)!, ""); } },
        { "it is a folder", log => Directory.CreateDirectory(log) },
        { "it is a FIFO", log => { Directory.CreateDirectory(Path.GetDirectoryName(log)!); Fifo.Make(log); } },
    };

    /// <summary>
    /// Two lines are written but one complaint is expected: the first failure makes the sink give
    /// up, so the second line is dropped in silence. The row's name serves only as the failure
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableLogs))]
    public async Task A_log_that_cannot_be_written_is_given_up_with_one_complaint(string what, Action<string> make)
    {
        make(LogFile);
        var complaints = new StringWriter();
        using var sink = new RollingFileSink(LogFile, complaints: complaints);
        var log = new Logger().AddSink(sink);

        // Opening a FIFO to append would wait for a reader for ever.
        await Task.Run(() =>
        {
            log.Write(LogLevel.Warning, "first");
            log.Write(LogLevel.Error, "second");
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(sink.IsWriting, what);
        Assert.Single(complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", complaints.ToString());
    }

    [Fact]
    public void The_log_file_and_its_folder_are_the_users_alone_even_when_they_were_not()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!, (UnixFileMode)0b111_101_101);
        // The mode given to CreateDirectory is reduced by the process's umask, so it is set again
        // to be exactly 755. The file gets 644, and the sink must tighten the two to 700 and 600.
        File.SetUnixFileMode(Path.GetDirectoryName(LogFile)!, (UnixFileMode)0b111_101_101);
        File.WriteAllText(LogFile, "an older line\n");
        File.SetUnixFileMode(LogFile, (UnixFileMode)0b110_100_100);

        // The sink is disposed at the end of this statement, before the file's mode and content
        // are read.
        using (var sink = new RollingFileSink(LogFile)) new Logger().AddSink(sink).Write(LogLevel.Information, "a line");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(LogFile)!));
        Assert.EndsWith("INF a line", File.ReadAllLines(LogFile)[^1]);
    }

    // Each row: what stands where the settings file goes; the defaults hold and a warning says why.
    public static TheoryData<string, Action<string>> UnreadableSettings => new()
    {
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a FIFO", path => Fifo.Make(path) },
        { "broken JSON", path => File.WriteAllText(path, """{ "Backend": { "Host": """) },
        { "a key twice", path => File.WriteAllText(path, """{ "Backend": { "Host": "10.0.0.5", "Host": "10.0.0.6" } }""") },
    };

    /// <summary>
    /// Exactly one warning may appear, and it must say that the file is ignored. For the row with
    /// the key twice, the default host shows that the file is dropped as a whole, rather than its
    /// first or last value winning.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableSettings))]
    public async Task A_settings_file_that_cannot_be_read_is_ignored_with_a_warning(string what, Action<string> make)
    {
        var path = Path.Combine(_dir, "settings.json");
        make(path);

        var (host, warnings) = await Task.Run(() =>
        {
            // The scene is made before the settings are built because its log catches the loader's
            // warning. Both results are taken out before the scene is disposed.
            using var scene = new TestScene();
            var settings = SettingsLoader.Build(Defaults, path, "MARROWDICE_TEST_", ["--Web:TimeoutSeconds=12"]);
            return (settings["Backend:Host"], scene.Log.At(LogLevel.Warning));
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal("127.0.0.1", host);
        Assert.Single(warnings, w => w.Contains("it is ignored"));
        Assert.True(warnings.Count == 1, what);
    }

    /// <summary>
    /// A link to a regular file counts as a regular file, unlike the folder and the FIFO above, so
    /// its host replaces the default one.
    /// </summary>
    [Fact]
    public void A_settings_file_behind_a_link_is_read()
    {
        File.WriteAllText(Path.Combine(_dir, "real.json"), """{ "Backend": { "Host": "10.0.0.5" } }""");
        File.CreateSymbolicLink(Path.Combine(_dir, "settings.json"), Path.Combine(_dir, "real.json"));

        var settings = SettingsLoader.Build(Defaults, Path.Combine(_dir, "settings.json"), "MARROWDICE_TEST_", []);

        Assert.Equal("10.0.0.5", settings["Backend:Host"]);
    }

    // Each row: a configured time-out, the one used (from more than 0 to at most 300 seconds; 30 when it is no number of seconds).
    [Theory]
    [InlineData("10", 10)]
    [InlineData("0.5", 0.5)]
    [InlineData("300", 300)]
    [InlineData("300.5", 300)]
    [InlineData("1e300", 300)]
    [InlineData("Infinity", 300)]
    [InlineData("0", 30)]
    [InlineData("-5", 30)]
    [InlineData("NaN", 30)]
    [InlineData("-Infinity", 30)]
    [InlineData("soon", 30)]
    [InlineData(null, 30)]
    public void The_web_time_out_is_bounded(string? configured, double seconds)
    {
        // Needed for its log alone, which has to exist before the time-out is worked out so that
        // the warning can be counted.
        using var scene = new TestScene();

        var timeout = WebTimeout.From(configured, 30, "Web:TimeoutSeconds");

        Assert.Equal(TimeSpan.FromSeconds(seconds), timeout);
        // The three values used as given bring no warning. Others bring one each, whether they are
        // cut to the upper limit ("300.5" gives 300) or replaced by the fallback ("0" gives 30); a
        // missing value counts among these.
        Assert.Equal(configured is "10" or "0.5" or "300" ? 0 : 1, scene.Log.At(LogLevel.Warning).Count);
    }
}
