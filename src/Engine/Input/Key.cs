namespace Marrowdice.Engine;

/// <summary>Keys the engine knows. Escape is the back key.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space,
    A, C, V, X,
    D1, D2, D3, D4,
}

/// <summary>Modifier keys held with a key.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2 }
