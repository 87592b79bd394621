namespace Marrowdice.Game.Backend;

/// <summary>Finds a template copy's parts by their places among the children, as the backend's screen contract fixes them.</summary>
public static class ChildPath
{
    /// <summary>The descendant at the path (child i, then its child j, ...); none when the copy has no such place.</summary>
    public static Transform? At(GameObject root, params int[] path)
    {
        var at = root.Transform;
        foreach (var index in path)
        {
            if (index >= at.ChildCount) return null;
            at = at.GetChild(index);
        }
        return at;
    }

    /// <summary>The label at the path; none when there is no such place or it holds no label.</summary>
    public static Text? Label(GameObject root, params int[] path) => At(root, path)?.GameObject.GetComponent<Text>();
}
