using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

/// <summary>The line under the board that says whose turn it is and what that seat is to do.</summary>
public sealed class TurnCaption : Behaviour
{
    public Text? label;

    protected override void Update()
    {
        var gm = GameManager.gm;
        if (!label.IsAlive() || !gm.IsAlive() || gm.rollingDice is not { } dice) return;
        var text = Caption(gm, dice);
        if (text is not null && text != label.Value) label.Value = text;
    }

    // None keeps the line as it is (while the dice rolls and a piece moves).
    private static string? Caption(GameManager gm, RollingDice dice)
    {
        if (GameManager.gameEnd) return "";
        var seat = gm.currentTurnIndex;
        if (seat < 0 || seat >= gm.allPlayers.Length || !gm.allPlayers[seat].ActiveSelf) return null;
        var name = gm.allPlayers[seat].GetComponent<SeatPanel>()?.nameLabel?.Value ?? "";
        var person = !GameManager.playingWithBots || seat == 0;
        if (!person) return $"{name} is playing";
        var who = GameManager.playingWithBots ? "Your turn" : name;
        if (dice.canDiceRoll && dice.GetComponent<Button>() is { Interactable: true }) return $"{who}: tap the dice";
        return gm.PiecesOfSeat(seat).Count(p => p.IsHighlighted) >= 2 ? $"{who}: pick a piece to move" : null;
    }
}
