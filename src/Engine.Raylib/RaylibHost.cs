using System.Diagnostics;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib.Native;
using Marrowdice.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// Runs a world in a native window: takes the mouse and keyboard as they come, advances the world, draws its canvas
/// letterboxed into the window when the picture changed and otherwise waits for input or the next timed event.
/// Minimising the window sends the app to the background, where engine time stands still. F11 toggles full screen.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>The configuration value that ends the game once its first frame is drawn (for timing the start).</summary>
    public const string ExitAfterFirstFrameSetting = "Window:ExitAfterFirstFrame";

    // A frame longer than this (a stall, a debugger) counts as this long, so timed work does not leap ahead.
    private const double LongestFrame = 0.25;
    private const int BackgroundPollMilliseconds = 50;

    private static readonly Raylib_cs.Color Bars = new(18, 18, 24, 255);

    private readonly RaylibHostOptions _options;
    private readonly Stopwatch _wallClock = Stopwatch.StartNew();
    private IWindowInput _input;
    private readonly FramePacing _pacing;
    private readonly Task<DrawListRenderer> _renderer;
    private readonly IVisibilitySource[] _visibility;
    private double _lastFrameAt;
    private double _hiddenSince;
    private double _hiddenSpan;
    private double _fixedRealtime;
    private int _appliedFrameRate = -1;
    private bool _fullScreenAsked;
    private bool _streamTried;

    private RaylibHost(World world, RaylibHostOptions options, Task<DrawListRenderer> renderer)
    {
        World = world;
        _options = options;
        _pacing = new FramePacing(world);
        _renderer = renderer;
        double Now() => _wallClock.Elapsed.TotalSeconds;
        // The watch, where there is one, comes first: it knows when a change happened, not only that it did.
        _visibility = X11VisibilityWatch.Start(Now) is { } watch ? [watch, new RaylibMinimisedState(Now)] : [new RaylibMinimisedState(Now)];
        _input = new PolledInput(AskFullScreen);
    }

    public World World { get; }

    /// <summary>Where the canvas sits in the window now.</summary>
    public CanvasViewport Viewport => CanvasViewport.Fit(GetScreenWidth(), GetScreenHeight());

    /// <summary>True once the window was asked to close or the game asked to quit.</summary>
    public bool IsClosing => WindowShouldClose() || World.QuitRequested;

    /// <summary>
    /// Opens the window for a world; none (with an error in the world's log) when no window can be opened. A scene
    /// named is loaded once the display is known to take the window, and what its first frame shows is made ready
    /// (fonts found, pictures painted, texts laid out) while the window opens.
    /// </summary>
    public static RaylibHost? Open(World world, RaylibHostOptions? options = null, string? scene = null)
    {
        options ??= new RaylibHostOptions();
        var renderer = Task.Run(() => new DrawListRenderer(world.Log));
        using (var probe = DisplayProbe.Open(out var problem))
        {
            if (probe is null)
            {
                world.Log.Write(LogLevel.Error, $"The window could not be opened: {problem}.");
                Discard(renderer);
                return null;
            }
            if (scene is not null) world.Scenes.LoadNow(scene);
            renderer = PrepareFirstFrame(renderer, world);
            RaylibLog.Quiet();
            SetConfigFlags(ConfigFlags.ResizableWindow);
            InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        }
        if (!IsWindowReady())
        {
            world.Log.Write(LogLevel.Error, "The window could not be opened (see the lines above).");
            Discard(renderer);
            return null;
        }
        if (options.Icon is { } icon) WindowIcon.Set(icon);
        // Escape is the game's back key, not a way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(135, 240);
        return new RaylibHost(world, options, renderer);
    }

    /// <summary>
    /// Runs frames until the window closes or the game quits. A frame is drawn only when its picture differs from
    /// the last one drawn; otherwise the host waits for input, the next timed event or the picture's next change by itself.
    /// </summary>
    public void Run()
    {
        var exitAfterFirstFrame = bool.TryParse(World.Settings[ExitAfterFirstFrameSetting], out var exit) && exit;
        while (!IsClosing)
        {
            if (FollowBackground()) continue;
            AdvanceWorld();
            if (_input.TakeExposed()) _pacing.Invalidate();
            if (_pacing.PictureChanged(GetScreenWidth(), GetScreenHeight()))
            {
                Render(null);
                if (exitAfterFirstFrame) return;
                // Not before the first frame, which it would only hold up: no one has seen the window to click in it yet.
                if (!_streamTried) TakeEventStream();
            }
            else
            {
                _input.Wait(_pacing.IdleWait(1.0 / (World.TargetFrameRate > 0 ? World.TargetFrameRate : 60)));
            }
        }
    }

    /// <summary>Runs frames until the given engine time (unscaled) has passed, or the window closes; drawn unless told not to.</summary>
    public void RunFor(double seconds, bool draw = true)
    {
        var until = World.Clock.UnscaledTime + seconds;
        while (World.Clock.UnscaledTime < until - 1e-9 && !IsClosing) RunFrame(draw);
    }

    /// <summary>One frame: background and focus, input, the world's frame and, unless told not to, drawing.</summary>
    public void RunFrame(bool draw = true)
    {
        if (FollowBackground()) return;
        AdvanceWorld();
        if (!draw) return;
        // The window's own check runs too, so that a benchmark times the frame a player's window runs; this one always draws.
        _pacing.PictureChanged(GetScreenWidth(), GetScreenHeight());
        Render(null);
    }

    /// <summary>Draws the world as it is and saves the canvas area of the window as a PNG; false when it cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        _pacing.DrawList.Build(World);
        return Render(path);
    }

    public void Dispose()
    {
        _input.Dispose();
        foreach (var source in _visibility) source.Dispose();
        Renderer.Dispose();
        CloseWindow();
    }

    // Ready once what the first frame shows is; the first frame waits for it.
    private DrawListRenderer Renderer => _renderer.GetAwaiter().GetResult();

    /// <summary>The renderer, once the world's picture as it stands now is made ready to draw.</summary>
    private static Task<DrawListRenderer> PrepareFirstFrame(Task<DrawListRenderer> renderer, World world)
    {
        var picture = new DrawList();
        picture.Build(world);
        return Task.Run(async () =>
        {
            var ready = await renderer;
            ready.Prepare(picture.Commands);
            return ready;
        });
    }

    // The window is given up: what was made ready for it goes too (a renderer that could not be made leaves nothing).
    private static void Discard(Task<DrawListRenderer> renderer)
    {
        ((IAsyncResult)renderer).AsyncWaitHandle.WaitOne();
        if (renderer.IsCompletedSuccessfully) renderer.Result.Dispose();
    }

    // Full screen changes the window, which is not done from inside the window system's own callbacks.
    private void AskFullScreen() => _fullScreenAsked = true;

    private void TakeEventStream()
    {
        _streamTried = true;
        if (GlfwEventStream.Install(new WindowEventTranslator(World.Input.Enqueue, () => Viewport, AskFullScreen), World.Log) is not { } stream) return;
        _input.Dispose();
        _input = stream;
    }

    private void AdvanceWorld()
    {
        if (_fullScreenAsked)
        {
            _fullScreenAsked = false;
            ToggleBorderlessWindowed();
        }
        var now = _wallClock.Elapsed.TotalSeconds;
        if (World.HasFocus != IsWindowFocused()) World.SetFocus(IsWindowFocused());
        ApplyFrameRate();
        double delta, realtime;
        if (_options.FixedFrameStep is { } step)
        {
            delta = step;
            realtime = _fixedRealtime += step;
        }
        else
        {
            delta = Math.Clamp(now - _lastFrameAt - _hiddenSpan, 0, LongestFrame);
            realtime = now;
        }
        _lastFrameAt = now;
        _hiddenSpan = 0;
        _input.Poll(World.Input, Viewport);
        World.Frame(delta, realtime);
    }

    /// <summary>Puts the window in front of the others, restored if it was minimised; call it on the main thread.</summary>
    public void BringToFront()
    {
        if (IsWindowMinimized()) RestoreWindow();
        SetWindowFocused();
    }

    /// <summary>Keeps the world in the background while the window is minimised; true while it is.</summary>
    private bool FollowBackground()
    {
        foreach (var source in _visibility)
        {
            while (source.TryTake(out var hidden, out var at))
            {
                if (hidden == World.IsInBackground) continue;
                World.SetBackground(hidden, at);
                // The time spent hidden is no part of any frame, even when a frame was held up for all of it.
                if (hidden)
                {
                    _hiddenSince = at;
                }
                else
                {
                    _hiddenSpan += at - _hiddenSince;
                    _pacing.Invalidate();
                }
            }
        }
        if (!World.IsInBackground) return false;
        PollInputEvents();
        Thread.Sleep(BackgroundPollMilliseconds);
        return true;
    }

    private void ApplyFrameRate()
    {
        var rate = _options.FixedFrameStep is null ? Math.Max(0, World.TargetFrameRate) : 0;
        if (rate == _appliedFrameRate) return;
        SetTargetFPS(rate);
        _appliedFrameRate = rate;
    }

    // Draws the picture last collected.
    private bool Render(string? screenshotPath)
    {
        var viewport = Viewport;
        BeginDrawing();
        ClearBackground(Bars);
        Renderer.Draw(_pacing.DrawList.Commands, viewport);
        var saved = screenshotPath is null || Screenshot.Save(screenshotPath, viewport.Area, World.Log);
        EndDrawing();
        return saved;
    }
}
