using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.Centre;

    /// <summary>Breaks long text into lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the font until the text fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>
    /// The smallest size shrinking goes to (0: no limit); a line still too wide at that size is cut short with an
    /// ellipsis, so a long name stays readable in a fixed box.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>Optional soft shadow colour drawn under the text.</summary>
    public Color? Shadow { get; set; }
}
