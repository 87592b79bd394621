namespace Marrowdice.Game.Widgets;

/// <summary>
/// Stacks the children of a scroll view's content from the top down, a gap apart, and makes the content as tall as
/// they are (at least as tall as the view). When the children change, the view goes back to the top.
/// </summary>
public sealed class StackLayout : Behaviour
{
    /// <summary>Space between two children and above the first.</summary>
    public float spacing = 24;

    private float _laidOut = -1;
    private int _count = -1;

    protected override void Update()
    {
        var children = Transform.Children.Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyPending).ToList();
        var total = spacing + children.Sum(c => c.Size.Y + spacing);
        if (total == _laidOut && children.Count == _count) return;
        (_laidOut, _count) = (total, children.Count);
        var view = Transform.Parent?.Size.Y ?? total;
        var height = Math.Max(total, view);
        Transform.Size = new Vector2(Transform.Size.X, height);
        var top = height / 2 - spacing;
        foreach (var child in children)
        {
            child.AnchoredPosition = new Vector2(0, top - child.Size.Y / 2);
            top -= child.Size.Y + spacing;
        }
        Transform.AnchoredPosition = new Vector2(Transform.AnchoredPosition.X, (view - height) / 2);
    }
}
