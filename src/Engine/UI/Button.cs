namespace Marrowdice.Engine.UI;

/// <summary>A tappable widget; its click listeners run when it is tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>True for a button that closes its panel: the back key (Escape) presses the topmost one a tap could reach.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Listeners of a tap.</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data) => Press();

    /// <summary>Taps the button as a player would: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
