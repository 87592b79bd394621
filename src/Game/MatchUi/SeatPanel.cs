namespace Marrowdice.Game.MatchUi;

/// <summary>The widgets of one seat panel: avatar and name (and, in a cash match, the score label).</summary>
public sealed class SeatPanel : Component
{
    public Image? avatar;
    public Text? nameLabel;
    public Text? scoreLabel;
}
