using System.Numerics;

namespace Marrowdice.Engine.UI;

/// <summary>
/// Routes the pointer, the wheel and the keyboard to the topmost widget. Whatever is drawn on top takes the
/// pointer, so a shown panel blocks what lies under it; the event goes to the nearest object up the tree
/// that handles it, and every handler on that object is told. The keyboard moves among the widgets a tap could reach.
/// </summary>
public sealed class EventSystem
{
    // Points of a rectangle (as fractions of its size from the centre) that a tap may land on.
    private static readonly Vector2[] ReachProbes = [new(0, 0), new(-0.3f, -0.3f), new(0.3f, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f)];

    private readonly World _world;
    private readonly PointerEventData _data = new();
    private readonly KeyboardNavigation _keyboard;
    private GameObject? _downHandler;
    private GameObject? _clickHandler;
    private GameObject? _dragHandler;
    private bool _pressed;

    internal EventSystem(World world)
    {
        _world = world;
        _keyboard = new KeyboardNavigation(world, this);
    }

    /// <summary>Canvas units the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>The widget that takes the keyboard, if any.</summary>
    public IKeyboardHandler? Focused { get; private set; }

    /// <summary>Gives the keyboard to a widget (none to take it away).</summary>
    public void Focus(IKeyboardHandler? handler)
    {
        if (Focused == handler) return;
        var old = Focused;
        Focused = null;
        old?.OnBlur();
        Focused = handler;
        handler?.OnFocus();
    }

    /// <summary>The widget the keyboard has chosen (Tab, or a game's choice), which Enter and Space press.</summary>
    public Selectable? Selected => _keyboard.Selected;

    /// <summary>True from the last key until the pointer is used: only then is the chosen widget marked on screen.</summary>
    public bool ShowsSelection => _keyboard.ShowsSelection;

    /// <summary>Widgets the keyboard moves among instead of the screen's, while a tap could reach any of them.</summary>
    public INavigationGroup? NavigationGroup
    {
        get => _keyboard.Group;
        set => _keyboard.Group = value;
    }

    /// <summary>Chooses a widget for the keyboard (a text field also takes the keyboard); none to choose nothing.</summary>
    public void Select(Selectable? selectable) => _keyboard.Select(selectable);

    /// <summary>The rectangle (centre, size, rotation) to mark as chosen now, if any.</summary>
    public (Vector2 Centre, Vector2 Size, float Rotation)? FocusFrame() => _keyboard.FocusFrame();

    /// <summary>True when a tap could reach the object: some point of its rectangle lands on it (or on a part of it), not on what is drawn over it.</summary>
    public bool CanReach(GameObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        var (centre, size) = target.Transform.WorldRect;
        foreach (var probe in ReachProbes)
            if (Raycast(centre + probe * size) is { } hit && IsWithin(hit, target)) return true;
        return false;
    }

    /// <summary>The topmost pointer target at a canvas position, or none.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var canvases = CanvasOrder.Canvases(_world);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(canvases[i].GameObject, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void Process(InputState input)
    {
        if (!input.HasPending) return;
        foreach (var e in input.Drain())
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: Down(e.Position); break;
                case InputEventKind.PointerMove: Move(e.Position); break;
                case InputEventKind.PointerUp: Up(e.Position); break;
                case InputEventKind.Wheel: Wheel(e.Position, e.Wheel); break;
                case InputEventKind.KeyDown: if (_keyboard.Key(e.Key, e.Modifiers)) input.Use(e.Key); break;
                case InputEventKind.Text: if (IsAlive(Focused)) Focused!.OnText(e.Text); break;
            }
        }
    }

    private void Down(Vector2 p)
    {
        var target = Raycast(p);
        _keyboard.PointerPressed();
        _pressed = true;
        _data.Position = _data.PressPosition = p;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.PressTarget = target;
        if (Focused is Component focused && (target is null || !IsWithin(target, focused.GameObject))) Focus(null);
        _downHandler = HandlerOf<IPointerDownHandler>(target);
        _clickHandler = HandlerOf<IPointerClickHandler>(target);
        _dragHandler = HandlerOf<IDragHandler>(target) ?? HandlerOf<IBeginDragHandler>(target);
        Execute<IPointerDownHandler>(_downHandler, h => h.OnPointerDown(_data));
    }

    private void Move(Vector2 p)
    {
        if (!_pressed) return;
        _data.Delta = p - _data.Position;
        _data.Position = p;
        if (!_data.Dragging && _dragHandler is not null && Vector2.Distance(p, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            Execute<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(_data));
        }
        if (_data.Dragging) Execute<IDragHandler>(_dragHandler, h => h.OnDrag(_data));
    }

    private void Up(Vector2 p)
    {
        if (!_pressed) return;
        if (p != _data.Position) Move(p);
        _pressed = false;
        Execute<IPointerUpHandler>(_downHandler, h => h.OnPointerUp(_data));
        if (_data.Dragging)
        {
            Execute<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(_data));
        }
        else if (_clickHandler is not null && HandlerOf<IPointerClickHandler>(Raycast(p)) == _clickHandler)
        {
            Execute<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_data));
        }
        _data.Dragging = false;
        _downHandler = _clickHandler = _dragHandler = null;
    }

    private void Wheel(Vector2 p, float amount)
    {
        var handler = HandlerOf<IScrollHandler>(Raycast(p));
        var data = new PointerEventData { Position = p, PressPosition = p, ScrollDelta = new Vector2(0, amount) };
        Execute<IScrollHandler>(handler, h => h.OnScroll(data));
    }

    private static GameObject? Raycast(GameObject go, Vector2 point)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.GetComponent<RectMask>() is not null && !Contains(go.Transform, point)) return null;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(children[i].GameObject, point);
            if (hit is not null) return hit;
        }
        foreach (var c in go.Components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } && Contains(go.Transform, point)) return go;
        return null;
    }

    private static bool Contains(Transform t, Vector2 point)
    {
        var (centre, size) = t.WorldRect;
        return MathF.Abs(point.X - centre.X) <= size.X / 2 && MathF.Abs(point.Y - centre.Y) <= size.Y / 2;
    }

    private static GameObject? HandlerOf<T>(GameObject? from) where T : class
    {
        for (var go = from; go is not null; go = go.Transform.Parent?.GameObject)
            foreach (var c in go.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return go;
        return null;
    }

    private static void Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || c is not Behaviour { IsActiveAndEnabled: true } b) continue;
            b.Guard(() => call(handler));
        }
    }

    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private static bool IsAlive(IKeyboardHandler? handler) => handler is Component { IsDestroyed: false };
}
