namespace Marrowdice.Engine.Raylib.Native;

/// <summary>Finds windows on an X11 connection of one's own.</summary>
internal static unsafe class X11Windows
{
    /// <summary>The top-level window that carries this process's id, or 0 while there is none (yet).</summary>
    public static nuint OfThisProcess(nint display) =>
        Search(display, Xlib.XDefaultRootWindow(display), Xlib.XInternAtom(display, "_NET_WM_PID", 0), depth: 0);

    private static nuint Search(nint display, nuint window, nuint pidAtom, int depth)
    {
        if (OwnedByThisProcess(display, window, pidAtom)) return window;
        // Window managers nest a client window a level or two below the root, inside their frames.
        if (depth >= 3 || Xlib.XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Search(display, children[i], pidAtom, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) Xlib.XFree(children);
        }
    }

    private static bool OwnedByThisProcess(nint display, nuint window, nuint pidAtom)
    {
        if (Xlib.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Xlib.Cardinal,
                out _, out var format, out var items, out _, out var data) != 0 || data == null) return false;
        // Xlib hands 32-bit properties over as longs.
        var owned = format == 32 && items == 1 && *(long*)data == Environment.ProcessId;
        Xlib.XFree(data);
        return owned;
    }
}
