using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.Hosting;

/// <summary>
/// Lets a window host draw a frame only when the picture changed, and otherwise wait for input, the next timed
/// event or the next change the picture makes by itself (a caret's blink). Frames still run a few times a second
/// while nothing happens, so that per-frame checks (the network watch, for one) go on.
/// </summary>
public sealed class FramePacing(World world)
{
    /// <summary>The longest wait between two frames while nothing happens, in seconds.</summary>
    public const double LongestIdleWait = 0.2;

    private readonly List<DrawCommand> _drawn = new(512);
    private (int Width, int Height) _surface = (-1, -1);
    private bool _lost = true;

    /// <summary>The picture of the last check.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// Collects what the world shows now; true when it is to be drawn: it differs from the picture last drawn, the
    /// surface changed size, or the window lost what it showed.
    /// </summary>
    public bool PictureChanged(int surfaceWidth, int surfaceHeight)
    {
        DrawList.Build(world);
        var commands = DrawList.Commands;
        if (!_lost && _surface == (surfaceWidth, surfaceHeight) && SameAsDrawn(commands)) return false;
        _drawn.Clear();
        for (var i = 0; i < commands.Count; i++) _drawn.Add(commands[i]);
        _surface = (surfaceWidth, surfaceHeight);
        _lost = false;
        return true;
    }

    /// <summary>The window lost what it showed (uncovered, restored): the next check draws.</summary>
    public void Invalidate() => _lost = true;

    /// <summary>Seconds the host may wait for input after a frame that drew nothing: at least one frame, at most the longest idle wait.</summary>
    public double IdleWait(double framePeriod)
    {
        var clock = world.Clock;
        // Due times are on the scaled clock; they are only read as a wait while the two clocks run together.
        var due = clock.TimeScale == 1 ? world.NextDueTime() - clock.Time : 0;
        var picture = DrawList.NextChange - clock.UnscaledTime;
        return Math.Max(framePeriod, Math.Min(Math.Min(due, picture), LongestIdleWait));
    }

    private bool SameAsDrawn(IReadOnlyList<DrawCommand> commands)
    {
        if (commands.Count != _drawn.Count) return false;
        for (var i = 0; i < commands.Count; i++)
            if (!commands[i].Equals(_drawn[i])) return false;
        return true;
    }
}
