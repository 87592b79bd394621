using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard as Raylib's state shows them once a frame: for frames run one by one (screenshots,
/// benchmarks), until the first frame is drawn, and where the event stream cannot be had. A press and release within
/// one frame do not show in that state, so a quick tap can be missed.
/// </summary>
internal sealed class PolledInput(Action toggleFullScreen) : IWindowInput
{
    private const double OneFrame = 1.0 / 60;

    private readonly StringBuilder _typed = new();
    private Vector2 _lastPointer = new(float.NaN);

    public void Poll(InputState input, CanvasViewport viewport)
    {
        PollPointer(input, viewport);
        PollKeys(input);
        PollText(input);
    }

    // Raylib's state moves on at each look at the window's events, so there is one look per frame, after the wait.
    public void Wait(double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, OneFrame)));
        PollInputEvents();
    }

    public bool TakeExposed() => false;

    public void Dispose()
    {
    }

    private void PollPointer(InputState input, CanvasViewport viewport)
    {
        var pointer = viewport.ToCanvas(GetMousePosition());
        if (pointer != _lastPointer)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, pointer));
            _lastPointer = pointer;
        }
        if (IsMouseButtonPressed(MouseButton.Left)) input.Enqueue(new InputEvent(InputEventKind.PointerDown, pointer));
        if (IsMouseButtonReleased(MouseButton.Left)) input.Enqueue(new InputEvent(InputEventKind.PointerUp, pointer));
        var wheel = GetMouseWheelMove();
        if (wheel != 0) input.Enqueue(new InputEvent(InputEventKind.Wheel, pointer, wheel));
    }

    private void PollKeys(InputState input)
    {
        if (IsKeyPressed(KeyMap.FullScreen)) toggleFullScreen();
        var modifiers = Modifiers();
        foreach (var (device, engine, repeats) in KeyMap.Keys)
            if (IsKeyPressed(device) || (repeats && IsKeyPressedRepeat(device)))
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: engine, Modifiers: modifiers));
        if (!modifiers.HasFlag(KeyModifiers.Control)) return;
        foreach (var (device, engine) in KeyMap.Shortcuts)
            if (IsKeyPressed(device)) input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: engine, Modifiers: modifiers));
    }

    private static KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        return modifiers;
    }

    private void PollText(InputState input)
    {
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) continue;
            _typed.Append(utf16[..new Rune(codepoint).EncodeToUtf16(utf16)]);
        }
        if (_typed.Length == 0) return;
        input.Enqueue(new InputEvent(InputEventKind.Text, Text: _typed.ToString()));
        _typed.Clear();
    }
}
