namespace Marrowdice.Engine.UI;

/// <summary>The drawn canvases in drawing order: by sort order, then persistent roots before the scene's.</summary>
internal static class CanvasOrder
{
    public static List<Canvas> Canvases(World world)
    {
        var list = new List<Canvas>();
        Collect(world, list);
        return list;
    }

    /// <summary>Fills the list with the canvases in drawing order, without allocating (the draw list runs this every frame).</summary>
    public static void Collect(World world, List<Canvas> into)
    {
        into.Clear();
        AddCanvases(world.Scenes.Persistent.Roots, into);
        AddCanvases(world.Scenes.Active.Roots, into);
        // Insertion sort keeps equal sort orders in root order; the list is short and mostly in order already.
        for (var i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].SortOrder > canvas.SortOrder; j--) into[j + 1] = into[j];
            into[j + 1] = canvas;
        }
    }

    private static void AddCanvases(IReadOnlyList<GameObject> roots, List<Canvas> into)
    {
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<Canvas>() is { } canvas) into.Add(canvas);
    }
}
