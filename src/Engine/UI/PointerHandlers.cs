using System.Numerics;

namespace Marrowdice.Engine.UI;

/// <summary>What the event system tells a widget about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement: positive is away from the user (scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True once the press turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object the press landed on.</summary>
    public GameObject? PressTarget { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>A widget that takes keyboard input while it has focus.</summary>
public interface IKeyboardHandler
{
    void OnFocus();
    void OnBlur();
    void OnKey(Key key, KeyModifiers modifiers);
    void OnText(string text);
}
