/*
 * Checks the dice and the movement of pieces in a four-seat computer match: which pieces a roll
 * may move, how a move steps and sounds, and when the turn stays or passes. The tests put pieces
 * on their paths with MatchDriver.Place, queue a number through Roll, and wait just long enough
 * for the move to end. Progress counts squares from 1, so progress p lies at path index p - 1, and
 * 57 is the finish. A move starts by itself when only one piece can go; otherwise the test has to
 * tap one.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Match;

public class DiceAndMoveTests
{
    // Progress before the roll (0 = at home), the roll, and whether the piece may move: the home six and the exact finish.
    public static TheoryData<int, int, bool> Movable => new()
    {
        { 0, 5, false }, { 0, 6, true },
        { 52, 5, true }, { 52, 6, false },
        { 55, 2, true }, { 55, 3, false },
        { 57, 1, false },
    };

    /// <summary>
    /// A piece at home needs a six, and one on the path may not pass 57: from 52 a five lands
    /// exactly on 57, while a six would make 58.
    /// </summary>
    [Theory, MemberData(nameof(Movable))]
    public void A_piece_may_move_only_by_the_movable_rule(int progress, int roll, bool movable)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var pieces = match.Gm.YellowPlayerPieces;
        // Place reads the path at progress - 1, so 0 has no square and the piece is left at home
        // instead.
        var piece = progress == 0 ? pieces[0] : match.Place(0, 0, progress);
        // Two more movable pieces, so the roll waits for a tap instead of moving one at once.
        match.Place(0, 1, 10);
        match.Place(0, 2, 20);

        match.Roll(roll);

        Assert.Equal(movable, piece.moveNow);
        Assert.Equal(movable, piece.IsHighlighted);
        Assert.True(pieces[1].IsHighlighted && pieces[2].IsHighlighted);
        // The roll is still waiting for a tap, so no piece may have moved yet.
        Assert.Equal(progress == 0 ? 0 : progress, piece.numberOfStepsAlreadyMoved);
    }

    /// <summary>
    /// The six only brings the piece out, to progress 1 rather than 6. All four pieces are at home
    /// and may leave on a six, so the move needs a tap.
    /// </summary>
    [Fact]
    public void A_six_takes_a_piece_from_home_to_its_start_square_and_the_player_rolls_again()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var piece = match.Gm.YellowPlayerPieces[0];

        match.Roll(6);
        match.Tap(piece);
        match.Wait(0.45);

        Assert.False(piece.inHome);
        Assert.Equal(1, piece.numberOfStepsAlreadyMoved);
        Assert.True(piece.cannotKill);
        Assert.Equal(match.Board.yellowPathPoints[0].Transform.Position, piece.Transform.Position);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        Assert.True(match.Dice.canDiceRoll);
        Assert.True(match.Gm.handyAnimation!.ActiveSelf);
    }

    /// <summary>
    /// The three pieces at home cannot use a four, which leaves one choice. From 3 the piece goes
    /// to 7, at path index 6.
    /// </summary>
    [Fact]
    public void With_one_movable_piece_the_move_starts_without_a_tap_and_steps_square_by_square()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var piece = match.Place(0, 0, 3);
        match.Game.Audio.Clear();

        match.Roll(4);
        match.Wait(4 * PlayerPiece.StepSeconds + 0.25);

        Assert.Equal(7, piece.numberOfStepsAlreadyMoved);
        Assert.Equal(match.Board.yellowPathPoints[6].Transform.Position, piece.Transform.Position);
        // One pawn sound per square after the dice; only the first five are compared, since the
        // next turn may add its own.
        Assert.Equal(["diceRoll", "pawn", "pawn", "pawn", "pawn"], match.Game.Audio.Played.Take(5));
        // No six, no capture, no finish: the turn has passed to the computer.
        Assert.Equal(1, match.Gm.currentTurnIndex);
        Assert.False(match.Dice.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_computer_seat_rolls_silently_and_steps_aloud()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var piece = match.Place(1, 0, 3);
        // Queued before the turn is passed, so the number is there when the computer's routine
        // rolls.
        match.Game.Random.Rolls.Enqueue(4);
        match.Game.Audio.Clear();

        match.GiveTurnTo(1);
        // The waits add up to the pause before the roll, the roll, the pause after it and four
        // steps. The whole sound list is compared below, so a longer wait could let in sounds of a
        // later turn.
        match.Wait(1.0 + RollingDice.RollSeconds + 0.5 + 4 * PlayerPiece.StepSeconds + 0.1);

        Assert.Equal(7, piece.numberOfStepsAlreadyMoved);
        Assert.Equal(["pawn", "pawn", "pawn", "pawn"], match.Game.Audio.Played);
    }

    /// <summary>
    /// From 55 a two lands on 57, so the extra roll comes from the finish and not from a six.
    /// </summary>
    [Fact]
    public void A_finishing_move_sets_the_piece_home_plays_the_confetti_and_gives_another_roll()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var piece = match.Place(0, 0, 55);
        match.Game.Audio.Clear();

        match.Roll(2);
        match.Wait(0.7);

        Assert.True(piece.inWin);
        Assert.Equal(57, piece.numberOfStepsAlreadyMoved);
        Assert.Contains("inHome", match.Game.Audio.Played);
        Assert.Equal("confetti", match.Gm.confettiAtWin!.CurrentClip);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        Assert.True(match.Dice.canDiceRoll);
    }

    /// <summary>
    /// Two sixes take the piece from 2 to 14. The third still shows its face on the dice but raises
    /// Forfeited and leaves the piece at 14.
    /// </summary>
    [Fact]
    public void The_third_six_in_a_turn_moves_nothing_and_the_turn_passes_after_a_short_pause()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var piece = match.Place(0, 0, 2);
        var forfeits = 0;
        MatchEvents.Forfeited += _ => forfeits++;

        for (var six = 0; six < 2; six++)
        {
            match.Roll(6);
            match.Tap(piece);
            match.Wait(6 * 0.2 + 0.3);
        }
        Assert.Equal(14, piece.numberOfStepsAlreadyMoved);
        match.Roll(6);

        Assert.Equal(1, forfeits);
        Assert.Same(match.Dice.numberedSprites[5], match.Dice.numberedSpriteHolder!.Sprite);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        // The turn is still seat 0's after this wait and has passed 0.1 s later, which brackets
        // the pause from both sides.
        match.Wait(0.25);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        match.Wait(0.1);
        Assert.Equal(14, piece.numberOfStepsAlreadyMoved);
        Assert.Equal(1, match.Gm.currentTurnIndex);
    }

    [Fact]
    public void Taps_on_the_dice_while_it_may_not_roll_and_on_pieces_of_another_seat_do_nothing()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 1);
        match.Game.Host.Click(match.Dice.GameObject);
        match.Tap(match.Gm.YellowPlayerPieces[0]);

        // A computer seat rolls without this sound, so hearing it would mean that the player's tap
        // had rolled the dice.
        Assert.DoesNotContain("diceRoll", match.Game.Audio.Played);
        Assert.True(match.Gm.YellowPlayerPieces[0].inHome);
    }
}
