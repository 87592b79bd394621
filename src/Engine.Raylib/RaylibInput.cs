/*
 * Reads Raylib's mouse and keyboard state once per frame and appends what it finds to the caller's
 * input queue: pointer first, then keys, then text. Pointer and wheel events carry canvas
 * coordinates, key events carry the modifiers held at the poll, and a frame's typed characters are
 * joined into one text event. Only the last pointer position carries information from one poll to
 * the next.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>Turns the window's mouse and keyboard into engine input events, once per frame.</summary>
internal sealed class RaylibInput
{
    // Editing keys repeat while held; Escape (the back key) and the shortcuts do not.
    private static readonly (KeyboardKey Device, Key Engine, bool Repeats)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, true),
        (KeyboardKey.KpEnter, Key.Enter, true),
        (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, true),
        (KeyboardKey.End, Key.End, true),
    ];

    /// <summary>
    /// Sent only while Control is held; without it these letters reach the engine through the text
    /// event alone.
    /// </summary>
    private static readonly (KeyboardKey Device, Key Engine)[] Shortcuts =
    [
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
    ];

    private readonly StringBuilder _typed = new();
    /// <summary>
    /// NaN equals nothing, itself included, so the first poll sends a move wherever the pointer is.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>Queues what happened since the last frame.</summary>
    public void Poll(InputState input, CanvasViewport viewport)
    {
        PollPointer(input, viewport);
        PollKeys(input);
        PollText(input);
    }

    private void PollPointer(InputState input, CanvasViewport viewport)
    {
        var pointer = viewport.ToCanvas(GetMousePosition());
        // Compared after mapping to the canvas, so a changed viewport can produce a move though
        // the mouse stayed still. The move is queued ahead of a press at the same point.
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

    private static void PollKeys(InputState input)
    {
        var modifiers = Modifiers();
        foreach (var (device, engine, repeats) in Keys)
            if (IsKeyPressed(device) || (repeats && IsKeyPressedRepeat(device)))
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: engine, Modifiers: modifiers));
        if (!modifiers.HasFlag(KeyModifiers.Control)) return;
        foreach (var (device, engine) in Shortcuts)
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
        // Each call takes one character off Raylib's queue and gives 0 once it is empty, so this
        // drains the frame's typing.
        for (var codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            // Validity is tested first because the Rune constructor throws on surrogates such as
            // 0xD800.
            if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) continue;
            // A rune takes one or two UTF-16 units: 0x41 fills one, 0x1F600 both, and the slice
            // keeps just those written.
            _typed.Append(utf16[..new Rune(codepoint).EncodeToUtf16(utf16)]);
        }
        if (_typed.Length == 0) return;
        input.Enqueue(new InputEvent(InputEventKind.Text, Text: _typed.ToString()));
        _typed.Clear();
    }
}
