namespace Marrowdice.Engine.UI;

/// <summary>The drawn canvases in drawing order: by sort order, then persistent roots before the scene's.</summary>
internal static class CanvasOrder
{
    public static List<Canvas> Canvases(World world)
    {
        var list = new List<Canvas>();
        foreach (var root in world.Scenes.AllRoots())
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { } canvas) list.Add(canvas);
        // List.Sort is not stable; order by (sort order, position) explicitly.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }
}
