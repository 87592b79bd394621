using System.Collections.Concurrent;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>
/// Notices the window being hidden (minimised) and shown again from a thread of its own, with the time of each
/// change. The main thread cannot be relied on for this: some drivers hold a hidden window's buffer swap until it
/// is shown again, so the frame loop itself stands still for as long as the window is minimised.
/// </summary>
internal sealed unsafe class X11VisibilityWatch : IVisibilitySource
{
    private const int PollMilliseconds = 10;
    private const int FindAttempts = 200;

    private readonly Func<double> _clock;
    private readonly ConcurrentQueue<(bool Hidden, double At)> _changes = new();
    private readonly Thread _thread;
    // Set when the watch ends; its waits end with it, so that closing the window does not wait out a poll. The waits
    // go straight to sleep: spinning first, a hundred times a second, would cost the still screen's CPU.
    private readonly ManualResetEventSlim _stopping = new(false, spinCount: 0);

    private X11VisibilityWatch(Func<double> clock)
    {
        _clock = clock;
        _thread = new Thread(Watch) { IsBackground = true, Name = "window visibility" };
    }

    /// <summary>Starts watching this process's window; none where there is no X11 client library.</summary>
    public static X11VisibilityWatch? Start(Func<double> clock)
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) return null;
        var watch = new X11VisibilityWatch(clock);
        watch._thread.Start();
        return watch;
    }

    public bool TryTake(out bool hidden, out double at)
    {
        var taken = _changes.TryDequeue(out var change);
        (hidden, at) = change;
        return taken;
    }

    public void Dispose()
    {
        _stopping.Set();
        _thread.Join();
        _stopping.Dispose();
    }

    private void Watch()
    {
        var display = Xlib.XOpenDisplay(0);
        if (display == 0) return;
        try
        {
            var window = FindOwnWindow(display);
            if (window == 0) return;
            Xlib.XSelectInput(display, window, Xlib.StructureNotifyMask);
            do
            {
                while (Xlib.XPending(display) > 0)
                {
                    Xlib.XNextEvent(display, out var e);
                    if (e.Type is Xlib.UnmapNotify or Xlib.MapNotify) _changes.Enqueue((e.Type == Xlib.UnmapNotify, _clock()));
                }
            }
            while (!_stopping.Wait(PollMilliseconds));
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>The top-level window that carries this process's id; the window manager may take a moment to show it.</summary>
    private nuint FindOwnWindow(nint display)
    {
        for (var attempt = 0; attempt < FindAttempts; attempt++)
        {
            var found = X11Windows.OfThisProcess(display);
            if (found != 0) return found;
            if (_stopping.Wait(PollMilliseconds)) break;
        }
        return 0;
    }
}
