using System.Diagnostics;
using System.Numerics;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a manual clock, for tests and the simulator. It advances by frames or by
/// seconds, or jumps straight to the next thing that is due; it taps, drags, scrolls and types through the
/// same event system a window uses. A frame waits for web requests in flight, so answers arrive in a known frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _realtime;

    public HeadlessHost(WorldOptions? options = null, double frameStep = 1.0 / 60)
    {
        World = new World(options);
        FrameStep = frameStep;
    }

    public World World { get; }

    /// <summary>Length of a normal frame, seconds.</summary>
    public double FrameStep { get; }

    /// <summary>Unscaled engine time now: the host's clock, which runs on when the time scale is 0.</summary>
    public double Now => World.Clock.UnscaledTime;

    /// <summary>Opens a scene at once; false (with an error in the log) for an unknown name.</summary>
    public bool Load(string scene) => World.Scenes.LoadNow(scene);

    /// <summary>Runs one frame of the given length (a normal frame when not given).</summary>
    public void Frame(double? seconds = null)
    {
        WaitForWeb();
        var dt = seconds ?? FrameStep;
        _realtime += dt;
        World.Frame(dt, _realtime);
    }

    /// <summary>Runs the given number of normal frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs normal frames for the given engine time, the last one shortened to land exactly.</summary>
    public void Advance(double seconds)
    {
        var target = Now + seconds;
        while (Now < target - 1e-9) Frame(Math.Min(FrameStep, target - Now));
    }

    /// <summary>
    /// Advances to the given time frame by frame, but skips idle stretches: when nothing wants the next frame,
    /// the clock jumps to the next due routine, tween, destroy or contact step.
    /// </summary>
    public void AdvanceJumping(double seconds)
    {
        var target = Now + seconds;
        while (Now < target - 1e-9) StepJumping(target);
    }

    /// <summary>One frame that lands on the next due time (or a normal frame when something wants it sooner).</summary>
    public void StepJumping(double limit = double.PositiveInfinity)
    {
        var now = Now;
        // Due times are on the scaled clock; the headless clock jumps only while the two run together.
        var due = World.Clock.TimeScale == 1 ? World.NextDueTime() - World.Clock.Time + now : now;
        var dt = due <= now + 1e-9 ? FrameStep : due - now;
        // Nothing due at all: go straight to the limit (or one normal frame when there is none).
        if (double.IsPositiveInfinity(dt)) dt = double.IsPositiveInfinity(limit) ? FrameStep : limit - now;
        Frame(Math.Min(dt, Math.Max(limit - now, 1e-9)));
    }

    /// <summary>Runs normal frames until the condition holds or the time is up; true when it holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var target = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= target - 1e-9) return false;
            Frame(Math.Min(FrameStep, target - Now));
        }
        return true;
    }

    /// <summary>Taps a canvas position: press and release in the next frame.</summary>
    public void Click(Vector2 point)
    {
        World.Input.EnqueueTap(point);
        Frame();
    }

    /// <summary>Taps the centre of an object's rectangle, as a player would (a panel on top blocks it).</summary>
    public void Click(GameObject target) => Click(target.Transform.WorldRect.Centre);

    /// <summary>Presses at one point, moves in even steps over the given time, and releases at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds = 0.2, int steps = 8)
    {
        World.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, from));
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            World.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, Vector2.Lerp(from, to, (float)i / steps)));
            Frame(seconds / steps);
        }
        World.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, to));
        Frame();
    }

    /// <summary>Turns the wheel over a point (positive scrolls up).</summary>
    public void Wheel(Vector2 point, float notches)
    {
        World.Input.Enqueue(new InputEvent(InputEventKind.Wheel, point, notches));
        Frame();
    }

    /// <summary>Presses a key.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        World.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key, Modifiers: modifiers));
        Frame();
    }

    /// <summary>Types text into the focused field.</summary>
    public void Type(string text)
    {
        World.Input.Enqueue(new InputEvent(InputEventKind.Text, Text: text));
        Frame();
    }

    /// <summary>Sends the app to the background for the given real time; engine time stands still meanwhile.</summary>
    public void StayInBackground(double seconds)
    {
        World.SetBackground(true, _realtime);
        _realtime += seconds;
        World.SetBackground(false, _realtime);
    }

    /// <summary>Finds a live, active object by name in the loaded scenes.</summary>
    public GameObject? Find(string name) => World.Scenes.FindByName(name);

    /// <summary>The topmost pointer target at a point.</summary>
    public GameObject? TargetAt(Vector2 point) => World.Events.Raycast(point);

    public void Dispose() => World.Dispose();

    private void WaitForWeb()
    {
        if (World.Web.InFlight == 0) return;
        var limit = World.Web.Timeout + TimeSpan.FromSeconds(2);
        var watch = Stopwatch.StartNew();
        while (World.Web.InFlight > 0 && watch.Elapsed < limit) Thread.Sleep(1);
    }
}
