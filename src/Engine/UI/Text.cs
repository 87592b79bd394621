using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Longest text a label takes, in UTF-16 units; a longer one (a name or an answer of any size) is cut there, at
    /// a cluster boundary, before anything lays it out. Far more than any box can show.
    /// </summary>
    public const int MaxLength = 4096;

    private string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The text shown, cut to <see cref="MaxLength"/>.</summary>
    public string Value
    {
        get => _value;
        set => _value = value.Length <= MaxLength ? value : Cut(value);
    }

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

    // A single cluster longer than the cap (a letter under thousands of marks) is cut inside, between code points.
    private static string Cut(string text)
    {
        var end = TextClusters.Floor(text, MaxLength);
        if (end == 0) end = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..end];
    }
}
