using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib ends the process with a fault when its window
/// system or its OpenGL context cannot start, so each step that can fail is tried here first and reported instead.
/// The check's display connection is held until the window exists (dispose the probe then): a virtual screen
/// started without -noreset resets when its last client leaves, and the window would find no display.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private static int _errors;
    private nint _display;

    private DisplayProbe(nint display) => _display = display;

    /// <summary>A probe holding the display open, or none and why no window can be opened.</summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) problem = "no display (DISPLAY is not set; under a virtual screen use xvfb-run)";
        else if (!NativeLibrary.TryLoad("libGL.so.1", out _)) problem = "OpenGL is not installed (libGL.so.1; Debian: libgl1 libgl1-mesa-dri)";
        else if (!NativeLibrary.TryLoad("libX11.so.6", out _)) problem = "the X11 client library is not installed (libX11.so.6; Debian: libx11-6)";
        if (problem is not null) return null;
        var display = Xlib.XOpenDisplay(0);
        if (display == 0)
        {
            problem = $"the display '{name}' cannot be reached";
            return null;
        }
        problem = OpenGlProblem(display);
        if (problem is null) return new DisplayProbe(display);
        Xlib.XCloseDisplay(display);
        problem = $"the display '{name}' {problem}";
        return null;
    }

    public void Dispose()
    {
        if (_display != 0) Xlib.XCloseDisplay(_display);
        _display = 0;
    }

    // The same steps the window's OpenGL 3.3 core context takes: GLX 1.3, a double-buffered RGBA window
    // configuration, and the context itself, or the driver's word that it makes one.
    private static string? OpenGlProblem(nint display)
    {
        if (Glx.QueryExtension(display, out _, out _) == 0) return "has no GLX (OpenGL for X11)";
        if (Glx.QueryVersion(display, out var major, out var minor) == 0 || major * 10 + minor < 13)
            return "has a GLX older than 1.3";
        var wanted = stackalloc int[] { Glx.RenderType, Glx.RgbaBit, Glx.DrawableType, Glx.WindowBit, Glx.DoubleBuffer, 1, 0 };
        var configs = Glx.ChooseFBConfig(display, Xlib.XDefaultScreen(display), wanted, out var count);
        if (configs is null) return "offers no double-buffered RGBA window for OpenGL";
        try
        {
            if (count == 0) return "offers no double-buffered RGBA window for OpenGL";
            // A Mesa driver tells which core profile its contexts have without making one (which costs a software
            // renderer over ten milliseconds more than the window's own); any other is asked by making one.
            var canMake = CoreProfileVersion(display) is { } version ? version >= new Version(3, 3) : CanMakeContext(display, configs[0]);
            return canMake ? null : "cannot make an OpenGL 3.3 context";
        }
        finally
        {
            Xlib.XFree(configs);
        }
    }

    /// <summary>The newest core profile the display's renderer makes, as a direct-rendering Mesa driver says; none from any other.</summary>
    private static Version? CoreProfileVersion(nint display)
    {
        var extensions = Marshal.PtrToStringUTF8(Glx.QueryExtensionsString(display, Xlib.XDefaultScreen(display))) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return null;
        var query = (delegate* unmanaged<nint, int, int, int, uint*, int>)Glx.GetProcAddress("glXQueryRendererIntegerMESA");
        if (query is null) return null;
        var version = stackalloc uint[2];
        return query(display, Xlib.XDefaultScreen(display), 0, Glx.RendererCoreProfileVersion, version) != 0
            ? new Version((int)version[0], (int)version[1])
            : null;
    }

    private static bool CanMakeContext(nint display, nint config)
    {
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Glx.GetProcAddress("glXCreateContextAttribsARB");
        if (create is null) return false;
        var attributes = stackalloc int[]
        {
            Glx.ContextMajorVersion, 3, Glx.ContextMinorVersion, 3, Glx.ContextProfileMask, Glx.ContextCoreProfileBit, 0,
        };
        _errors = 0;
        // A refused context arrives as an X error, which Xlib's own handler answers by ending the process.
        var previous = Xlib.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountError);
        var context = create(display, config, 0, 1, attributes);
        Xlib.XSync(display, 0);
        Xlib.XSetErrorHandler(previous);
        if (context != 0) Glx.DestroyContext(display, context);
        return context != 0 && _errors == 0;
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint error)
    {
        _errors++;
        return 0;
    }
}
