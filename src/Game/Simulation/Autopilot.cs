using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Simulation;

/// <summary>How the autopilot picks among the highlighted pieces: at random, or as the computer at the seat's level.</summary>
public enum AutopilotChoice { Random, Computer }

/// <summary>
/// Plays the person's seats as a person does, through the interface: it taps the dice when it may roll and
/// taps one of the highlighted pieces, at a point where that piece is the topmost thing on screen. A tap is queued
/// as pointer input, so it takes effect in the world's next frame, in a window as on the headless host.
/// </summary>
public sealed class Autopilot(World world, AutopilotChoice choice, bool everySeat)
{
    /// <summary>Queues a tap if there is something to tap; true when it did.</summary>
    public bool Act()
    {
        var gm = GameManager.gm;
        if (!gm.IsAlive() || GameManager.gameEnd || gm.rollingDice is not { } dice) return false;
        var seat = gm.currentTurnIndex;
        if (!everySeat && seat != 0) return false;
        if (dice.canDiceRoll && dice.GetComponent<Button>() is { Interactable: true })
        {
            world.Input.EnqueueTap(dice.Transform.WorldRect.Centre);
            return true;
        }
        var highlighted = gm.PiecesOfSeat(seat).Where(p => p.moveNow && p.IsHighlighted).ToList();
        if (highlighted.Count == 0) return false;
        var piece = Choose(highlighted, dice);
        var point = TapPoint(piece) ?? highlighted.Select(TapPoint).FirstOrDefault(p => p is not null);
        if (point is null) return false;
        world.Input.EnqueueTap(point.Value);
        return true;
    }

    private PlayerPiece Choose(List<PlayerPiece> highlighted, RollingDice dice)
    {
        if (choice == AutopilotChoice.Computer)
        {
            var capturing = highlighted.FirstOrDefault(p => p.commonPointNum >= 0 && dice.pathObjectsParent?.ForeseesCapture(p, dice.numberGot) == true);
            if (capturing is not null) return ComputerSeats.Pick(GameManager.gm.currentTurnIndex, highlighted, dice, capturing);
        }
        var drawn = highlighted[Rng.Range(0, highlighted.Count)];
        return choice == AutopilotChoice.Computer ? ComputerSeats.Pick(GameManager.gm.currentTurnIndex, highlighted, dice, drawn) : drawn;
    }

    // Pieces sharing a square overlap: tap where this one is on top.
    private Vector2? TapPoint(PlayerPiece piece)
    {
        var (centre, size) = piece.Transform.WorldRect;
        ReadOnlySpan<Vector2> offsets = [new(0, 0), new(-0.35f, 0), new(0.35f, 0), new(0, 0.35f), new(0, -0.35f), new(-0.35f, 0.35f), new(0.35f, 0.35f), new(-0.35f, -0.35f), new(0.35f, -0.35f)];
        foreach (var offset in offsets)
        {
            var point = centre + offset * size;
            if (world.Events.Raycast(point) == piece.GameObject) return point;
        }
        return null;
    }
}
