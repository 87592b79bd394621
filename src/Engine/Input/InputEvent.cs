using System.Numerics;

namespace Marrowdice.Engine;

/// <summary>What a host reports from its devices.</summary>
public enum InputEventKind { PointerDown, PointerMove, PointerUp, Wheel, KeyDown, Text }

/// <summary>One input event in canvas units (origin at the centre, y upwards).</summary>
public readonly record struct InputEvent(
    InputEventKind Kind, Vector2 Position = default, float Wheel = 0, Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None, string Text = "");
