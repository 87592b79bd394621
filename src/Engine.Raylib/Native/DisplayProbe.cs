using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib crashes the process when its window system
/// cannot start, so a missing display must be found here and reported instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or none when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set; under a virtual screen use xvfb-run)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _)) return "OpenGL is not installed (libGL.so.1; Debian: libgl1 libgl1-mesa-dri)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library is not installed (libX11.so.6; Debian: libx11-6)";
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(0);
        if (connection == 0) return $"the display '{display}' cannot be reached";
        close(connection);
        return null;
    }
}
