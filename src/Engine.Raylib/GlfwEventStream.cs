using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib.Native;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// The window's events as they come, taken from the window system's own stream: the host's callbacks sit in
/// front of Raylib's and hand each event on to them, so a press and release between two frames both arrive, in order.
/// A second connection to the display cannot serve here: X lets only one client take a window's button presses,
/// and GLFW already has them.
/// </summary>
internal sealed unsafe class GlfwEventStream : IWindowInput
{
    // GLFW's callbacks carry no context of their own; there is one window.
    private static GlfwEventStream? _current;

    private readonly Glfw _glfw;
    private readonly nint _window;
    private readonly WindowEventTranslator _translator;
    private readonly Logger _log;
    private nint _button, _cursor, _scroll, _key, _character, _refresh;
    private bool _exposed;

    private GlfwEventStream(Glfw glfw, nint window, WindowEventTranslator translator, Logger log)
    {
        _glfw = glfw;
        _window = window;
        _translator = translator;
        _log = log;
    }

    /// <summary>Puts the host's callbacks in front of Raylib's; none (with a warning) where GLFW's calls cannot be found.</summary>
    public static GlfwEventStream? Install(WindowEventTranslator translator, Logger log)
    {
        if (Glfw.Find(out var problem) is not { } glfw)
        {
            log.Write(LogLevel.Warning, $"The window's event stream is not at hand ({problem}); input is read once a frame, so a quick tap may be missed.");
            return null;
        }
        var stream = new GlfwEventStream(glfw, (nint)GetWindowHandle(), translator, log);
        _current = stream;
        var w = stream._window;
        stream._button = glfw.SetMouseButtonCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        stream._cursor = glfw.SetCursorPosCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        stream._scroll = glfw.SetScrollCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        stream._key = glfw.SetKeyCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        stream._character = glfw.SetCharCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnCharacter);
        stream._refresh = glfw.SetWindowRefreshCallback(w, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        var pointer = GetMousePosition();
        translator.Cursor(pointer.X, pointer.Y);
        return stream;
    }

    // The callbacks have queued everything already; a look at the window now takes what came since the last frame drew.
    public void Poll(InputState input, CanvasViewport viewport) => PollInputEvents();

    public void Wait(double seconds)
    {
        _glfw.WaitEventsTimeout(seconds);
        // Raylib takes the window's close request from GLFW only when it looks at the events itself.
        PollInputEvents();
    }

    public bool TakeExposed()
    {
        var exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    public void Dispose()
    {
        if (_current != this) return;
        _glfw.SetMouseButtonCallback(_window, _button);
        _glfw.SetCursorPosCallback(_window, _cursor);
        _glfw.SetScrollCallback(_window, _scroll);
        _glfw.SetKeyCallback(_window, _key);
        _glfw.SetCharCallback(_window, _character);
        _glfw.SetWindowRefreshCallback(_window, _refresh);
        _current = null;
    }

    // An exception must not leave a callback: it would end the process inside the window system's code.
    private static void Take(Action<GlfwEventStream> handle)
    {
        if (_current is not { } stream) return;
        try { handle(stream); }
        catch (Exception e) { stream._log.Write(LogLevel.Error, $"A window event could not be handled: {e}"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Take(s => s._translator.Button(button, action));
        if (_current is { _button: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s._button)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        Take(s => s._translator.Cursor(x, y));
        if (_current is { _cursor: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s._cursor)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        Take(s => s._translator.Scroll(y));
        if (_current is { _scroll: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s._scroll)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        Take(s => s._translator.Key(key, action, mods));
        if (_current is { _key: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s._key)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCharacter(nint window, uint codepoint)
    {
        Take(s => s._translator.Character(codepoint));
        if (_current is { _character: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, uint, void>)s._character)(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        Take(s => s._exposed = true);
        if (_current is { _refresh: not 0 } s) ((delegate* unmanaged[Cdecl]<nint, void>)s._refresh)(window);
    }
}
