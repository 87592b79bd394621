namespace Marrowdice.Game.MatchUi;

/// <summary>
/// The widgets of a seat panel (or of a results row that copies one): avatar and name; in a cash match also the
/// player id, the group of missed-turn markers, the score label and, in a results row, the prize.
/// </summary>
public sealed class SeatPanel : Component
{
    public Image? avatar;
    public Text? nameLabel;
    public Text? playerIdLabel;

    /// <summary>One child per missed turn the seat may still have.</summary>
    public Transform? missMarkers;

    public Text? scoreLabel;
    public Text? prizeLabel;
}
