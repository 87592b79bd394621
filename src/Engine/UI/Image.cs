using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.UI;

/// <summary>How an image shows part of itself.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour) in a rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1;

    /// <summary>The picture; none draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the fill amount cuts the picture.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Visible fraction, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0, 1);
    }

    /// <summary>Radial fill runs clockwise from the top (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the picture's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Transform.Size = new(Sprite.Width, Sprite.Height);
    }
}
