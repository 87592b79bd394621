using System.Numerics;

namespace Marrowdice.Engine.UI;

/// <summary>
/// The keyboard's way through a screen: Tab and Shift+Tab step through the widgets a tap could reach, in reading
/// order (or through a navigation group, with the arrow keys too); Enter and Space press the chosen one; Escape
/// presses the topmost close button. A focused text field takes every other key. Keys used here are kept from game code.
/// </summary>
internal sealed class KeyboardNavigation(World world, EventSystem events)
{
    // Widgets whose centres lie this close in height read as one row, left to right.
    private const float RowTolerance = 40;

    private readonly PointerEventData _press = new();

    public Selectable? Selected { get; private set; }

    public bool ShowsSelection { get; private set; }

    public INavigationGroup? Group { get; set; }

    public void Select(Selectable? selectable)
    {
        Selected = selectable;
        if (selectable is InputField field) events.Focus(field);
        else if (events.Focused is not null) events.Focus(null);
    }

    public void PointerPressed()
    {
        ShowsSelection = false;
        Selected = null;
    }

    /// <summary>Handles a key; true when it was used.</summary>
    public bool Key(Key key, KeyModifiers modifiers)
    {
        ShowsSelection = true;
        if (Selected is not null && !Usable(Selected)) Selected = null;
        if (events.Focused is Component { IsDestroyed: false } && key is not (Engine.Key.Tab or Engine.Key.Escape))
        {
            events.Focused!.OnKey(key, modifiers);
            return true;
        }
        var back = modifiers.HasFlag(KeyModifiers.Shift);
        return key switch
        {
            Engine.Key.Escape => PressTopmostClose(),
            Engine.Key.Tab => Step(back ? -1 : 1),
            Engine.Key.Left or Engine.Key.Up when GroupMembers().Count > 0 => Step(-1),
            Engine.Key.Right or Engine.Key.Down when GroupMembers().Count > 0 => Step(1),
            Engine.Key.Enter or Engine.Key.Space => Selected is not null ? Press(Selected) : PressFirstOfGroup(),
            _ => false,
        };
    }

    /// <summary>The rectangle to mark as chosen, while the keyboard is in use and the chosen widget can still be used.</summary>
    public (Vector2 Centre, Vector2 Size, float Rotation)? FocusFrame()
    {
        if (!ShowsSelection || Selected is null) return null;
        if (!Usable(Selected))
        {
            Selected = null;
            return null;
        }
        var t = Selected.Transform;
        var (centre, size) = t.WorldRect;
        return (centre, size, t.Rotation);
    }

    private bool Step(int direction)
    {
        var order = Order();
        if (order.Count == 0) return false;
        // A field given the keyboard by a tap counts as chosen, so Tab goes on to the widget after it.
        var current = Selected ?? events.Focused as Selectable;
        var index = current is null ? -1 : order.IndexOf(current);
        var next = index < 0 ? (direction > 0 ? 0 : order.Count - 1) : (index + direction + order.Count) % order.Count;
        Select(order[next]);
        return true;
    }

    private bool Press(Selectable selectable)
    {
        _press.Position = _press.PressPosition = selectable.Transform.WorldRect.Centre;
        _press.PressTarget = selectable.GameObject;
        foreach (var c in selectable.GameObject.Components.ToArray())
            if (c is IPointerClickHandler handler && c is Behaviour { IsActiveAndEnabled: true } b) b.Guard(() => handler.OnPointerClick(_press));
        return true;
    }

    // With nothing chosen, a group's first member is the one Enter and Space press.
    private bool PressFirstOfGroup()
    {
        var group = GroupMembers();
        return group.Count > 0 && Press(group[0]);
    }

    private bool PressTopmostClose()
    {
        Button? topmost = null;
        foreach (var selectable in Reachable())
            if (selectable is Button { IsCancel: true } button) topmost = button;
        return topmost is not null && Press(topmost);
    }

    private bool Usable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable() || !s.GameObject.ActiveInHierarchy || !events.CanReach(s.GameObject)) return false;
        // A member a tap can reach makes the group the keyboard's, so that only members are usable then.
        if (Group is not (null or Component { IsDestroyed: true }) && Group.NavigationMembers.Contains(s)) return true;
        return GroupMembers().Count == 0 && IsTabStop(s);
    }

    // The group's members a tap could reach; while there are any, the keyboard moves among them alone.
    private List<Selectable> GroupMembers()
    {
        if (Group is null or Component { IsDestroyed: true }) return [];
        return Group.NavigationMembers.Where(s => !s.IsDestroyed && s.IsInteractable() && events.CanReach(s.GameObject)).ToList();
    }

    private List<Selectable> Order()
    {
        var group = GroupMembers();
        return group.Count > 0 ? group : ReadingOrder(Reachable().Where(IsTabStop).ToList());
    }

    // A widget that fills the whole canvas catches taps anywhere; it is no stop for Tab.
    private static bool IsTabStop(Selectable s) =>
        s.Navigable && (s.Transform.WorldRect.Size.X < Canvas.ReferenceWidth || s.Transform.WorldRect.Size.Y < Canvas.ReferenceHeight);

    /// <summary>Every usable widget a tap could reach, in drawing order.</summary>
    private IEnumerable<Selectable> Reachable()
    {
        var found = new List<Selectable>();
        foreach (var canvas in CanvasOrder.Canvases(world)) Collect(canvas.GameObject, found);
        return found.Where(s => events.CanReach(s.GameObject));
    }

    private static void Collect(GameObject go, List<Selectable> into)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Selectable s && s.IsInteractable()) into.Add(s);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    private static List<Selectable> ReadingOrder(List<Selectable> widgets)
    {
        var byHeight = widgets.OrderByDescending(s => s.Transform.WorldRect.Centre.Y).ToList();
        var ordered = new List<Selectable>(byHeight.Count);
        for (var start = 0; start < byHeight.Count;)
        {
            var top = byHeight[start].Transform.WorldRect.Centre.Y;
            var end = start;
            while (end < byHeight.Count && top - byHeight[end].Transform.WorldRect.Centre.Y <= RowTolerance) end++;
            ordered.AddRange(byHeight.GetRange(start, end - start).OrderBy(s => s.Transform.WorldRect.Centre.X));
            start = end;
        }
        return ordered;
    }
}
