/*
 * Binds the Xlib calls for finding a window, following its events and reading its properties. A
 * connection starts with XOpenDisplay and its pointer goes into the calls that follow, until
 * XCloseDisplay ends it. Events of a window arrive only after XSelectInput has asked for them.
 * Memory that Xlib hands out through pointers is the caller's to release with XFree.
 */
using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>The few X11 client calls the host makes on a connection of its own.</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    public const int UnmapNotify = 18, MapNotify = 19;
    public const nint StructureNotifyMask = 1 << 17;
    public const nuint Cardinal = 6;

    /// <summary>Room for any X event (Xlib's XEvent is 24 longs).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    public struct Event
    {
        public int Type;
    }

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Returns 0 on failure. The children pointer may be null when there are none, so test it
    /// before XFree.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>
    /// Returns 0 on success, the reverse of XQueryTree. Offset and length count 32-bit units, yet
    /// items of format 32 arrive as longs, 8 bytes each on 64-bit Linux.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    public static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so a loop that must stay responsive asks XPending first.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, out Event e);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    /// <summary>Sets the process's X error handler and returns the one before; Xlib's own ends the process.</summary>
    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(nint handler);
}
