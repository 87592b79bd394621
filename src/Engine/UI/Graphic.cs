using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.UI;

/// <summary>Something drawn in a rectangle with a colour; it can be a pointer target.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on it (and so be blocked by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint set by a button or field that drives this graphic (normal, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * StateTint;
}
