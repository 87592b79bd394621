/*
 * Starts the built game as a child process and judges it from outside, by its exit status, its two
 * output streams and the files it leaves. Each test has a temporary home folder, which
 * ChildProcess turns into the child's config, state, data and runtime folders; a test may fill it
 * before the run and read it afterwards, and Dispose removes it. Status 0 means done, 2 means the
 * arguments were refused, and 1 means that a well-formed command failed at its work. Most tests go
 * through Run; those that need a shell or a different environment call ChildProcess themselves.
 */
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Host.Tests;

/// <summary>The executable as a user runs it: exit status and what it says, with its own config and state folders.</summary>
public sealed class CommandLineTests : IDisposable
{
    private const string FirstScene = SceneCatalog.FirstScene;

    /// <summary>
    /// xUnit builds a new instance for each test and each row, so no two runs share this folder and
    /// files left by one cannot sway another.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("marrowdice-cli-").FullName;

    // Each row: arguments, the exit status, and a text the output must hold (standard output for 0, standard error otherwise).
    public static TheoryData<string[], int, string> Rows => new()
    {
        { ["--help"], 0, "screenshot" },
        { ["--help"], 0, "(the default)" },
        { ["--help"], 0, "--Section:Key=value" },
        { ["--help", "screenshot"], 0, "--after <SECONDS>" },
        { ["screenshot", "--help"], 0, "--out <FILE.png>" },
        { ["--help", "bogus"], 2, "--help takes no argument: unexpected 'bogus'" },
        { ["simulate", "--help", "bogus"], 2, "--help takes no argument: unexpected 'bogus'" },
        { ["--scene", "no-such-scene"], 2, "there is no scene 'no-such-scene'" },
        { ["screenshot", "--scene", "no-such-scene"], 2, "there is no scene 'no-such-scene'" },
        { ["screenshot"], 2, "Option '--scene' is required" },
        { ["screenshot", "--scene", FirstScene, "--after", "soon"], 2, "--after wants a number of seconds, not 'soon'" },
        { ["screenshot", "--scene", "GameScene", "--until", "dawn"], 2, $"--until must be one of {string.Join(", ", MatchMoments.ByName.Keys)}, not 'dawn'" },
        { ["screenshot", "--scene", "GameScene", "--autopilot", "lazy"], 2, "--autopilot must be one of random, computer, not 'lazy'" },
        { ["screenshot", "--scene", "GameScene", "--seed", "-1"], 2, "--seed wants a whole number from 0 to 18446744073709551615; -1 is out of range" },
        { ["screenshot", "--scene", FirstScene, "--out", ""], 2, "--out wants a file path, not an empty text" },
        { ["screenshot", "--scene", "GameScene", "--seats", "4", "--until", "results", "--after", "2"], 1, "did not reach the moment 'results' within 2 s" },
        { ["screenshot", "--scene", FirstScene, "--tap", "NoSuchButton"], 1, "there is no active object named 'NoSuchButton'" },
        { ["--scene", FirstScene, "--unheard-of", "4"], 2, "--unheard-of" },
        { ["--scene"], 2, "Required argument missing for option: '--scene'" },
        { ["--scene", FirstScene, "--scene", FirstScene], 2, "Option '--scene' expects a single argument but 2 were provided" },
        { ["--scene", "GameScene", "--seats"], 2, "option --seats needs a value" },
        { ["--scene", "GameScene", "--seats", "4", "--seats=3"], 2, "option --seats is given twice" },
        { ["stray-word"], 2, "unexpected argument 'stray-word'" },
        { ["brindlepay://signin?token=abc", "stray-word"], 2, "unexpected argument 'stray-word'" },
        { ["simulate", "--json", "--bogus"], 2, "Unrecognized command or argument '--bogus'" },
        { ["simulate", "--levels", "hard,easy"], 2, "--levels wants one level for each of the 4 seats, not 'hard,easy'" },
        { ["simulate", "--seats", "2", "--levels", "hard,expert"], 2, "--levels takes easy or hard for each seat, not 'expert'" },
        { ["simulate", "--seats", "2", "--levels", "hard,,"], 2, "--levels wants one level for each of the 2 seats, not 'hard,,'" },
        { ["simulate", "--levels", ""], 2, "--levels wants levels, not an empty text" },
        { ["simulate", "--mode", "cash", "--seats", "2", "--levels", "hard,easy"], 2, "--levels is for --mode computer or local" },
        { ["simulate", "--engine", "rules", "--matches", "2", "--seats", "2", "--levels", "hard,easy", "--json"], 0, "\"rank1_share_by_seat\"" },
    };

    // Each row: a number just past or far past the bounds of its option, and the message that names the range.
    public static TheoryData<string[], string> OutOfRange => new()
    {
        { ["simulate", "--matches", "0"], "--matches wants a whole number from 1 to 1000000; 0 is out of range" },
        { ["simulate", "--matches", "99999999999"], "--matches wants a whole number from 1 to 1000000; 99999999999 is out of range" },
        { ["simulate", "--seed", "18446744073709551616"], "--seed wants a whole number from 0 to 18446744073709551615; 18446744073709551616 is out of range" },
        { ["screenshot", "--scene", FirstScene, "--after", "36000.5"], "--after wants a number of seconds from 0 to 36000; 36000.5 is out of range" },
        { ["screenshot", "--scene", FirstScene, "--after", "1e400"], "--after wants a number of seconds from 0 to 36000; 1e400 is out of range" },
        { ["screenshot", "--scene", FirstScene, "--hold", "-0.5"], "--hold wants a number of seconds from 0 to 3600; -0.5 is out of range" },
        { ["screenshot", "--scene", FirstScene, "--hold", "3601"], "--hold wants a number of seconds from 0 to 3600; 3601 is out of range" },
    };

    /// <summary>
    /// The rows also cover numbers their types cannot hold: 18446744073709551616 is one more than
    /// the largest unsigned 64-bit value, and 1e400 is beyond a double. Both must be reported as
    /// out of range, in the digits the user typed, rather than as something that is not a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_out_of_range_is_named_as_such(string[] args, string text)
    {
        var (exit, _, error) = Run(args);
        Assert.Equal(2, exit);
        Assert.Contains(text, error);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void AnswersWithStatusAndMessage(string[] args, int status, string text)
    {
        var (exit, output, error) = Run(args);
        Assert.Equal(status, exit);
        // The stream matters as much as the text: an error message printed to standard output
        // fails its row, and so does help printed to standard error. The text is only a fragment,
        // so the wording around it is free to change.
        Assert.Contains(text, status == 0 ? output : error);
    }

    // A scene shown for a while, and a match played on autopilot until the player is to choose among pieces.
    public static TheoryData<string[]> Screenshots => new()
    {
        { ["--scene", FirstScene, "--after", "0.5"] },
        { ["--scene", "GameScene", "--seats", "4", "--seed", "7", "--autopilot", "random", "--until", "choice", "--after", "600"] },
    };

    /// <summary>
    /// In the row with --until, --after is the limit for reaching the moment, not the time of the
    /// picture; a run that does not get there in time ends with status 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screenshots))]
    public void ScreenshotSavesTheCanvasAsPng(string[] args)
    {
        // Nothing creates the "shots" folder beforehand, so the command has to make the missing
        // parent itself.
        var picture = Path.Combine(_home, "shots", "first.png");
        var (exit, output, error) = Run(["screenshot", .. args, "--out", picture]);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        // Standard output must hold the picture's full path and nothing else, so a script can take
        // it as it is; a stray log line there would fail this.
        Assert.Equal(Path.GetFullPath(picture), output.Trim());
        // Decoding the file proves that it is a whole picture, not merely that something was
        // written at the path.
        var pixels = Engine.Rendering.Sprite.Decode("shot", File.ReadAllBytes(picture))!.Pixels;
        Assert.Equal((540, 960), (pixels.Width, pixels.Height));
    }

    [Fact]
    public void A_screenshot_leaves_the_players_stored_settings_as_they_were()
    {
        // The name entry deletes every stored setting of a player who has not reached the online home yet.
        var prefs = Path.Combine(_home, "config", "marrowdice", "prefs.json");
        // The child has not run yet, so its config folder does not exist, and WriteAllText would
        // not create it.
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, """{"ints": {"welcome": 0, "sound": 1}, "strings": {"name": "Asha"}}""");

        var (exit, _, error) = Run(["screenshot", "--scene", "LoginScene", "--after", "0.2", "--out", Path.Combine(_home, "entry.png")]);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // The whole text is compared, spacing included, so even a rewrite that kept the same
        // values in another layout would show.
        Assert.Equal("""{"ints": {"welcome": 0, "sound": 1}, "strings": {"name": "Asha"}}""", File.ReadAllText(prefs));
    }

    [Fact]
    public void Warnings_of_loading_the_settings_reach_the_log_file_and_the_game_goes_on()
    {
        var config = Path.Combine(_home, "config", "marrowdice");
        // A folder with the settings file's name: the path exists but cannot be read as a file,
        // which brings the first of the three warnings.
        Directory.CreateDirectory(Path.Combine(config, "settings.json"));
        File.WriteAllText(Path.Combine(config, "prefs.json"), """{"ints": {"sound": null}}""");

        // The third warning comes from the command line, with a timeout far above the 300-second
        // limit. The null in prefs.json gives the second, so each warning has a source of its own.
        var (exit, _, error) = Run(["screenshot", "--scene", FirstScene, "--after", "0.1", "--out", Path.Combine(_home, "first.png"),
            "--Web:TimeoutSeconds=1e300"]);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var log = File.ReadAllText(Path.Combine(_home, "state", "marrowdice", "logs", "marrowdice.log"));
        // Each warning must reach both places: the log under the state folder and standard error.
        foreach (var warning in new[] { "is not a regular file; it is ignored", "\"ints\".\"sound\" holds null", "more than 300 seconds" })
        {
            Assert.Contains(warning, log);
            Assert.Contains(warning, error);
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_written_fails_with_a_message_and_leaves_standard_output_clean()
    {
        // A folder no file can be made in.
        var (exit, output, error) = Run(["screenshot", "--scene", FirstScene, "--after", "0.1", "--out", "/proc/marrowdice-shot.png"]);

        Assert.Equal(1, exit);
        // A successful run prints the picture's path here, so anything on standard output could be
        // taken for a saved picture.
        Assert.Equal("", output);
        Assert.Contains("Screenshot could not be written to /proc/marrowdice-shot.png", error);
    }

    [Fact]
    public void A_failed_write_keeps_the_older_picture_whole_and_leaves_no_temp_file()
    {
        // The new picture's temp file cannot take the place of a folder, so the write fails at its last step.
        var shots = Path.Combine(_home, "shots");
        var target = Path.Combine(shots, "first.png");
        // The folder inside keeps the target from being empty, so it cannot be quietly replaced,
        // and its survival shows that the target was left alone.
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        var (exit, _, error) = Run(["screenshot", "--scene", FirstScene, "--after", "0.1", "--out", target]);

        Assert.Equal(1, exit);
        Assert.Contains("could not be written", error);
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
        // The target must be the only entry in the folder: a temp file left beside it would appear
        // here as a second one.
        Assert.Equal([target], Directory.GetFileSystemEntries(shots));
    }

    // Each row: a command with a result on standard output, and a shell redirection that leaves it nowhere to go.
    public static TheoryData<string, string, string> UnwritableOutputs => new()
    {
        { "--help", ">/dev/full", "No space left on device" },
        { "--help", ">&-", "Bad file descriptor" },
        { "simulate --matches 1 --seats 2", ">/dev/full", "No space left on device" },
        { "simulate --matches 1 --seats 2", ">&-", "Bad file descriptor" },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void A_full_or_closed_standard_output_is_a_message_and_status_1_not_a_crash(string command, string redirection, string reason)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "marrowdice.dll");
        // The argument after the script becomes the shell's $0, and the quotes around it keep a
        // path with spaces whole, while the command is left bare so that the shell splits it into
        // words. The redirection replaces the pipe ChildProcess set up for standard output, but
        // standard error still arrives. With exec the game takes the shell's place, so the status
        // and any kill at the time limit are the game's own.
        var (exit, _, error) = ChildProcess.Run("sh", ["-c", $"exec dotnet \"$0\" {command} {redirection}", game], ChildProcess.GameFolders(_home));

        Assert.Equal(1, exit);
        Assert.Contains($"standard output cannot be written ({reason})", error);
        // The .NET runtime prints these words when an exception escapes the program, so their
        // absence shows that the failure was handled.
        Assert.DoesNotContain("Unhandled exception", error);
    }

    [Fact]
    public void The_desktop_entry_makes_the_game_the_handler_of_sign_in_links_and_room_invitations()
    {
        var (exit, output, error) = Run(["install-desktop-entry"]);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var entry = Path.Combine(_home, "data", "applications", "marrowdice.desktop");
        Assert.Equal(entry, output.Trim());
        // The file is read as lines, so the whole line has to match, including the order of the
        // two schemes and the closing semicolon.
        Assert.Contains("MimeType=x-scheme-handler/brindlepay;x-scheme-handler/marrowdice;", File.ReadAllLines(entry));
        // Writing the entry only offers the game as a handler; the associations in this file make
        // it the chosen one, so both are checked.
        var registered = File.ReadAllText(Path.Combine(_home, "config", "mimeapps.list"));
        Assert.Contains("x-scheme-handler/brindlepay=marrowdice.desktop", registered);
        Assert.Contains("x-scheme-handler/marrowdice=marrowdice.desktop", registered);
        Assert.Contains("Icon=marrowdice", File.ReadAllLines(entry));
        var icon = Path.Combine(_home, "data", "icons", "hicolor", "256x256", "apps", "marrowdice.png");
        // Pixels are compared rather than file bytes, so a change in how the PNG is packed does
        // not matter.
        Assert.Equal(Game.Art.Logo.Icon().Rgba, Engine.Rendering.Sprite.Decode("icon", File.ReadAllBytes(icon))!.Pixels.Rgba);
    }

    [Fact]
    public void Desktop_files_for_a_package_are_the_entry_and_the_mark_at_every_hicolor_size_with_nothing_registered()
    {
        var share = Path.Combine(_home, "package", "usr", "share");
        var (exit, output, error) = Run(["desktop-files", "--out", share]);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var entry = Path.Combine(share, "applications", "marrowdice.desktop");
        Assert.Equal(entry, output.Trim());
        var lines = File.ReadAllLines(entry);
        // The entry names the place where the package will install the game, not the folder given
        // to --out or the build that ran. The desktop replaces %u with the link being opened.
        Assert.Contains("Exec=\"/usr/bin/marrowdice\" \"play\" %u", lines);
        Assert.Contains("MimeType=x-scheme-handler/brindlepay;x-scheme-handler/marrowdice;", lines);
        // The names are sorted as text, not as numbers, which is why "128x128" comes before
        // "16x16" in the expected list. A new size has to be added both there and in the loop
        // below.
        var sizes = Directory.GetDirectories(Path.Combine(share, "icons", "hicolor")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "128x128", "16x16", "22x22", "24x24", "256x256", "32x32", "48x48", "512x512", "64x64" }, sizes);
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "marrowdice.png"));
            Assert.Equal(Game.Art.Logo.Mark(size).Pixels.Rgba, Engine.Rendering.Sprite.Decode("icon", icon)!.Pixels.Rgba);
        }
        // This is the file that install-desktop-entry fills in the same home folder; building a
        // package must not touch the settings of the user who builds it.
        Assert.False(File.Exists(Path.Combine(_home, "config", "mimeapps.list")), "a package's files register nothing");
    }

    /// <summary>
    /// RunGame applies the given variables after its own folders, so PATH is replaced for the child
    /// while its home stays the test's.
    /// </summary>
    [Fact]
    public void A_desktop_entry_that_cannot_be_registered_is_a_failure()
    {
        // A machine without the desktop tools: only the runtime itself is on the path.
        var (exit, output, error) = ChildProcess.RunGame(_home, ["install-desktop-entry"],
            new Dictionary<string, string?> { ["PATH"] = Path.GetDirectoryName(Environment.ProcessPath)! });

        Assert.Equal(1, exit);
        // On success the entry's path is printed here, so it must not appear when the registration
        // failed, or a caller would take the job as done.
        Assert.Equal("", output);
        Assert.Contains("could not be made the handler of brindlepay:// and marrowdice:// links", error);
    }

    /// <summary>
    /// xUnit calls this after failed tests too. ChildProcess waits for the child to exit or kills
    /// it with its children, so the game is no longer writing here when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Uses the default time limit, past which the child is killed and the test fails with what it
    /// had written so far.
    /// </summary>
    private ChildProcess.Result Run(string[] args) => ChildProcess.RunGame(_home, args);
}
