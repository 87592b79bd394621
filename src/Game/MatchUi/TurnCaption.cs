using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

/// <summary>The line under the board that says whose turn it is and what that seat is to do.</summary>
public sealed class TurnCaption : Behaviour
{
    private enum Step { Over, Playing, Roll, Pick }

    public Text? label;

    private (int Seat, Step Step)? _shown;

    protected override void Update()
    {
        var gm = GameManager.gm;
        if (!label.IsAlive() || !gm.IsAlive() || gm.rollingDice is not { } dice) return;
        // Only a change of seat or of what it is to do writes the line; in between (a roll, a move) it stays.
        if (Now(gm, dice) is not { } now || now == _shown) return;
        _shown = now;
        label.Value = Text(gm, now.Seat, now.Step);
    }

    private static (int Seat, Step Step)? Now(GameManager gm, RollingDice dice)
    {
        var seat = gm.currentTurnIndex;
        if (GameManager.gameEnd) return (seat, Step.Over);
        if (seat < 0 || seat >= gm.allPlayers.Length || !gm.allPlayers[seat].ActiveSelf) return null;
        if (GameManager.playingWithBots && seat != 0) return (seat, Step.Playing);
        if (dice.canDiceRoll && dice.GetComponent<Button>() is { Interactable: true }) return (seat, Step.Roll);
        return gm.PiecesOfSeat(seat).Count(p => p.IsHighlighted) >= 2 ? (seat, Step.Pick) : null;
    }

    private static string Text(GameManager gm, int seat, Step step)
    {
        // Once the match is over the turn may have passed beyond the last seat; the line is empty whoever it names.
        if (step == Step.Over) return "";
        var name = gm.allPlayers[seat].GetComponent<SeatPanel>()?.nameLabel?.Value ?? "";
        var who = GameManager.playingWithBots ? "Your turn" : name;
        return step switch
        {
            Step.Playing => $"{name} is playing",
            Step.Roll => $"{who}: tap the dice",
            _ => $"{who}: pick a piece to move",
        };
    }
}
