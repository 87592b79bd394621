using System.Numerics;
using System.Text;
using Marrowdice.Engine.Raylib.Native;
using Raylib_cs;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// Turns the window's events, as they come, into engine input: every press and release of the primary button
/// in order, each at the pointer's canvas position of the moment, keys with their repeats, typed text and the wheel.
/// </summary>
internal sealed class WindowEventTranslator(Action<InputEvent> enqueue, Func<CanvasViewport> viewport, Action toggleFullScreen)
{
    private const int PrimaryButton = 0;

    private Vector2 _window = new(float.NaN);
    private Vector2 _canvas = new(float.NaN);

    /// <summary>The pointer moved to a window pixel.</summary>
    public void Cursor(double x, double y)
    {
        _window = new Vector2((float)x, (float)y);
        var canvas = viewport().ToCanvas(_window);
        if (canvas == _canvas) return;
        _canvas = canvas;
        enqueue(new InputEvent(InputEventKind.PointerMove, canvas));
    }

    /// <summary>A mouse button went down or up.</summary>
    public void Button(int button, int action)
    {
        if (button != PrimaryButton || action is not (Glfw.Press or Glfw.Release)) return;
        enqueue(new InputEvent(action == Glfw.Press ? InputEventKind.PointerDown : InputEventKind.PointerUp, Pointer()));
    }

    /// <summary>The wheel turned (positive is away from the user).</summary>
    public void Scroll(double amount)
    {
        if (amount != 0) enqueue(new InputEvent(InputEventKind.Wheel, Pointer(), (float)amount));
    }

    /// <summary>A key went down, repeated while held, or came up.</summary>
    public void Key(int key, int action, int mods)
    {
        if (action == Glfw.Release) return;
        var device = (KeyboardKey)key;
        if (device == KeyMap.FullScreen)
        {
            if (action == Glfw.Press) toggleFullScreen();
            return;
        }
        var modifiers = (mods & Glfw.ModShift) != 0 ? KeyModifiers.Shift : KeyModifiers.None;
        if ((mods & Glfw.ModControl) != 0) modifiers |= KeyModifiers.Control;
        foreach (var (d, engine, repeats) in KeyMap.Keys)
            if (d == device && (action == Glfw.Press || repeats)) Enqueue(engine, modifiers);
        if (action != Glfw.Press || !modifiers.HasFlag(KeyModifiers.Control)) return;
        foreach (var (d, engine) in KeyMap.Shortcuts)
            if (d == device) Enqueue(engine, modifiers);
    }

    /// <summary>A character was typed.</summary>
    public void Character(uint codepoint)
    {
        if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) return;
        enqueue(new InputEvent(InputEventKind.Text, Text: new Rune(codepoint).ToString()));
    }

    // Before the window has told where the pointer is, a press counts at the canvas centre.
    private Vector2 Pointer() => float.IsNaN(_window.X) ? Vector2.Zero : viewport().ToCanvas(_window);

    private void Enqueue(Key key, KeyModifiers modifiers) =>
        enqueue(new InputEvent(InputEventKind.KeyDown, Key: key, Modifiers: modifiers));
}
