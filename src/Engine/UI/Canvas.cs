namespace Marrowdice.Engine.UI;

/// <summary>The root of a drawn tree; canvases are drawn in sort order, overlays above scenes.</summary>
public sealed class Canvas : Component
{
    /// <summary>The reference canvas every scene is laid out on.</summary>
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    /// <summary>Higher canvases are drawn above lower ones and get the pointer first.</summary>
    public int SortOrder { get; set; }
}

/// <summary>Clips the drawing and the pointer targets of its children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
