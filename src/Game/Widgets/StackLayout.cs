namespace Marrowdice.Game.Widgets;

/// <summary>
/// Stacks the children of a scroll view's content from the top down, a gap apart, and makes the content as tall as
/// they are (at least as tall as the view). When the list grows or shrinks, the view goes back to the top; when its
/// children are replaced by as many of the same height (a periodic refresh), the view stays where the player left it.
/// </summary>
public sealed class StackLayout : Behaviour
{
    /// <summary>Space between two children and above the first.</summary>
    public float spacing = 24;

    private float _laidOut = -1;
    private List<Transform> _children = new();

    protected override void Update()
    {
        var children = Transform.Children.Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyPending).ToList();
        var total = spacing + children.Sum(c => c.Size.Y + spacing);
        if (total == _laidOut && children.SequenceEqual(_children)) return;
        var sameExtent = total == _laidOut && children.Count == _children.Count;
        (_laidOut, _children) = (total, children);
        var view = Transform.Parent?.Size.Y ?? total;
        var height = Math.Max(total, view);
        Transform.Size = new Vector2(Transform.Size.X, height);
        var top = height / 2 - spacing;
        foreach (var child in children)
        {
            child.AnchoredPosition = new Vector2(0, top - child.Size.Y / 2);
            top -= child.Size.Y + spacing;
        }
        if (!sameExtent) Transform.AnchoredPosition = new Vector2(Transform.AnchoredPosition.X, (view - height) / 2);
    }
}
