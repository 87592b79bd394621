namespace Marrowdice.Host.Tests;

/// <summary>
/// Every way the window cannot open ends the game with status 1 and a message, never with a signal; a display that
/// resets when its last client leaves still gets its window.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    private const string Refusal = "The window could not be opened: ";

    private readonly string _home = Directory.CreateTempSubdirectory("marrowdice-start-").FullName;

    // Each row: the virtual screen's server options (none: no screen of the test's own), the environment the game
    // gets beyond DISPLAY, and the reason it must give.
    public static TheoryData<string[]?, string[], string> Refusals => new()
    {
        { null, ["DISPLAY="], "no display (DISPLAY is not set" },
        { null, ["DISPLAY=:4093"], "the display ':4093' cannot be reached" },
        { ["-extension", "GLX"], [], "has no GLX (OpenGL for X11)" },
        { ["-noreset"], ["LIBGL_ALWAYS_INDIRECT=1"], "cannot make an OpenGL 3.3 context" },
        { ["-noreset"], ["MESA_GL_VERSION_OVERRIDE=2.1"], "cannot make an OpenGL 3.3 context" },
        { ["-noreset"], ["MESA_GL_VERSION_OVERRIDE=3.2"], "cannot make an OpenGL 3.3 context" },
        { ["-noreset"], ["LIBGL_DRIVERS_PATH=/nonexistent", "LIBGL_ALWAYS_SOFTWARE=1"], "cannot make an OpenGL 3.3 context" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void WindowThatCannotOpenEndsWithStatusOneAndReason(string[]? screen, string[] environment, string reason)
    {
        using var display = screen is null ? null : new VirtualScreen(screen);
        var run = Screenshot(display, environment);
        Assert.True(run.Exit == 1, run.ToString());
        Assert.Contains(Refusal, run.Error);
        Assert.Contains(reason, run.Error);
    }

    [Fact]
    public void DriverThatMakesJustTheNeededVersionGetsTheWindow()
    {
        using var display = new VirtualScreen(["-noreset"]);
        var run = Screenshot(display, ["MESA_GL_VERSION_OVERRIDE=3.3"]);
        Assert.True(run.Exit == 0, run.ToString());
    }

    [Fact]
    public void DisplayThatResetsWhenItsLastClientLeavesStillGetsTheWindow()
    {
        using var display = new VirtualScreen();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var run = Screenshot(display, []);
            Assert.True(run.Exit == 0, $"attempt {attempt + 1}: {run}");
        }
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private ChildProcess.Result Screenshot(VirtualScreen? display, string[] environment)
    {
        var variables = new Dictionary<string, string?>();
        if (display is not null) variables["DISPLAY"] = display.Display;
        foreach (var pair in environment)
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            variables[name] = value.Length == 0 ? null : value;
        }
        return ChildProcess.RunGame(_home, ["screenshot", "--scene", "splash", "--after", "0.1", "--out", Path.Combine(_home, "shot.png")], variables);
    }
}
