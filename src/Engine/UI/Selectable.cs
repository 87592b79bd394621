using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.UI;

/// <summary>The tints of a widget's graphic in its states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A widget that can be used or not (interactable), tinting its graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _target;

    /// <summary>Whether the widget responds to the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; _pressed &= value; ApplyTint(); }
    }

    /// <summary>Whether Tab stops at the widget (one that fills the whole canvas, a tap catcher, never does).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The state tints.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; ApplyTint(); }
    }

    /// <summary>The graphic that is tinted (by default the object's image).</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GetComponent<Graphic>();
        set { _target = value; ApplyTint(); }
    }

    /// <summary>True when the widget can be used now.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData data)
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !_interactable ? _colors.Disabled : _pressed ? _colors.Pressed : _colors.Normal;
    }
}
