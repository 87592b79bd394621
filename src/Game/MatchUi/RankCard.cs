namespace Marrowdice.Game.MatchUi;

/// <summary>The widgets of the player's own rank card on a cash match's results.</summary>
public sealed class RankCard : Component
{
    public Text? rankText;
    public Text? scoreText;
    public Image? avatar;
    public Text? wonLabel;
    public Text? amountText;
}
