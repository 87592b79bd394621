using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib crashes the process when its window system
/// cannot start, so a missing display must be found here and reported instead.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened, or none when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set; under a virtual screen use xvfb-run)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _)) return "OpenGL is not installed (libGL.so.1; Debian: libgl1 libgl1-mesa-dri)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) return "the X11 client library is not installed (libX11.so.6; Debian: libx11-6)";
        var connection = Xlib.XOpenDisplay(0);
        if (connection == 0) return $"the display '{display}' cannot be reached";
        Xlib.XCloseDisplay(connection);
        return null;
    }
}
