using Raylib_cs;

namespace Marrowdice.Engine.Raylib;

/// <summary>The window's keys the engine knows (Raylib's key numbers are GLFW's), and which of them repeat while held.</summary>
internal static class KeyMap
{
    /// <summary>Editing keys repeat while held; Escape (the back key), Space and the number keys do not.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Device, Key Engine, bool Repeats)> Keys =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, true),
        (KeyboardKey.KpEnter, Key.Enter, true),
        (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, true),
        (KeyboardKey.End, Key.End, true),
        (KeyboardKey.One, Key.D1, false),
        (KeyboardKey.Two, Key.D2, false),
        (KeyboardKey.Three, Key.D3, false),
        (KeyboardKey.Four, Key.D4, false),
        (KeyboardKey.Kp1, Key.D1, false),
        (KeyboardKey.Kp2, Key.D2, false),
        (KeyboardKey.Kp3, Key.D3, false),
        (KeyboardKey.Kp4, Key.D4, false),
    ];

    /// <summary>Letters that count only with Control held (select all, copy, paste, cut).</summary>
    public static readonly IReadOnlyList<(KeyboardKey Device, Key Engine)> Shortcuts =
    [
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
    ];

    /// <summary>The window's own key: full screen on and off.</summary>
    public const KeyboardKey FullScreen = KeyboardKey.F11;
}
