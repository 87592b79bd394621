using Marrowdice.Engine;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib;
using Marrowdice.Engine.Raylib.Native;
using Marrowdice.Engine.Rendering;

namespace Marrowdice.Host.Tests;

/// <summary>
/// The entry point of this assembly when it is run as a program: opens the real window on a test scene in a process
/// of its own, so that a native fault in the window system ends that process only.
/// </summary>
internal static unsafe class WindowChild
{
    public const string KnownSceneCommand = "known-scene";
    public const string IconCommand = "icon";

    /// <summary>
    /// known-scene WIDTH HEIGHT FIRST.png LATER.png: saves the canvas of the known scene's first frame, and again a
    /// moment later. icon: opens the window with <see cref="Icon"/> and prints the icon the window carries.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args)
        {
            case [KnownSceneCommand, var width, var height, var first, var later]:
                return RunKnownScene(int.Parse(width), int.Parse(height), first, later);
            case [IconCommand]:
                return ShowIcon();
            default:
                Console.Error.WriteLine($"usage: {KnownSceneCommand} WIDTH HEIGHT FIRST.png LATER.png | {IconCommand}");
                return 2;
        }
    }

    /// <summary>A small icon: red, with one blue pixel at (5, 3).</summary>
    public static PixelBuffer Icon()
    {
        var icon = new PixelBuffer(32, 16);
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 32; x++)
            icon.Blend(x, y, x == 5 && y == 3 ? new Color(0, 0, 1) : new Color(1, 0, 0), 1);
        return icon;
    }

    private static World NewWorld() => new(new WorldOptions
    {
        Scenes = new SceneRegistry().Add(KnownScene.Name, KnownScene.Build),
        Log = new Logger().AddSink(new ConsoleSink()),
    });

    private static int RunKnownScene(int width, int height, string first, string later)
    {
        using var world = NewWorld();
        // The scene is loaded while the window opens, as the game's is, so its first frame is drawn from what was made ready meanwhile.
        using var host = RaylibHost.Open(world, new RaylibHostOptions { WindowWidth = width, WindowHeight = height, FixedFrameStep = 1.0 / 60 },
            KnownScene.Name);
        if (host is null || world.Scenes.ActiveSceneName != KnownScene.Name) return 1;
        if (!host.SaveScreenshot(first)) return 1;
        host.RunFor(0.1);
        return host.SaveScreenshot(later) ? 0 : 1;
    }

    // Prints "WIDTH HEIGHT" and each pixel as ARGB in hex, as the window carries the icon for the desktop (_NET_WM_ICON).
    private static int ShowIcon()
    {
        using var world = NewWorld();
        using var host = RaylibHost.Open(world, new RaylibHostOptions { Icon = Icon(), FixedFrameStep = 1.0 / 60 }, KnownScene.Name);
        if (host is null) return 1;
        host.RunFor(0.1);
        var display = Xlib.XOpenDisplay(0);
        try
        {
            var window = X11Windows.OfThisProcess(display);
            var atom = Xlib.XInternAtom(display, "_NET_WM_ICON", 0);
            if (window == 0 || Xlib.XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, Xlib.Cardinal,
                    out _, out _, out var items, out _, out var data) != 0 || data == null) return 1;
            // Xlib hands 32-bit properties over as longs.
            var values = new ReadOnlySpan<long>(data, (int)items);
            Console.WriteLine(string.Join(' ', values.ToArray().Select((v, i) => i < 2 ? v.ToString() : ((uint)v).ToString("x8"))));
            Xlib.XFree(data);
            return 0;
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }
}
