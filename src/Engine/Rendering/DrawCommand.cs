using System.Numerics;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Rendering;

/// <summary>What a drawing host does for one command; Focus marks the widget the keyboard has chosen.</summary>
public enum DrawKind { Image, Text, Caret, PushClip, PopClip, Focus }

/// <summary>One thing to draw, in canvas units (centre, size, rotation in degrees counter-clockwise); equal commands draw alike.</summary>
public record struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Centre;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount;
    public bool FillClockwise;
    public bool PreserveAspect;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool ShrinkToFit;
    public float MinFontSize;
    public Color? Shadow;
    public int CaretIndex;
    public int SelectionStart;
    public int SelectionLength;
}
