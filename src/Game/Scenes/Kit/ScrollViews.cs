namespace Marrowdice.Game.Scenes.Kit;

/// <summary>Builds scroll views: a clipped, invisible area that takes drags, with a content child named "Content".</summary>
public static class ScrollViews
{
    /// <summary>
    /// A view that scrolls one way. Inertia is off: the paged views glide to their pages by themselves, and a
    /// scroll view's own coasting would pull against that glide.
    /// </summary>
    public static T View<T>(Transform parent, string name, Vector2 position, Vector2 size, bool horizontal) where T : ScrollRect, new()
    {
        var area = Ui.Panel(parent, name, position, size, Color.Clear).GameObject;
        area.AddComponent<RectMask>();
        var view = area.AddComponent<T>();
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        view.Inertia = false;
        view.Content = Ui.Child(area.Transform, "Content", Vector2.Zero, size).Transform;
        return view;
    }
}
