/*
 * Checks when a piece that lands on an opponent captures it, and when it may not. Each test opens
 * a four-seat match through MatchDriver, places pieces by seat, piece index and progress, forces a
 * roll and waits out the animation in simulated time. The results are read from the pieces, the
 * squares of the board, the Captured event and the turn. Progress counts from a seat's own start,
 * so squares have to be converted before two seats can be compared.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Match;

public class CaptureTests
{
    // Yellow starts on loop square 0 and green on 13, so yellow progress p stands on loop p - 1, green progress q on loop q + 12.
    private static int GreenProgressOn(int loopSquare) => loopSquare - 12;

    [Fact]
    public void Landing_on_a_lone_opponent_sends_it_home_and_earns_another_roll()
    {
        // Green progress 8 stands on square 20 and yellow progress 18 on square 17, so a roll of 3
        // makes them meet.
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var victim = match.Place(1, 0, GreenProgressOn(20));
        var hunter = match.Place(0, 0, 18);
        var captures = new List<(PlayerPiece, PlayerPiece)>();
        MatchEvents.Captured += (a, b) => captures.Add((a, b));

        match.Roll(3);
        // A step takes 0.2 s, so the hunter has just landed here and the capture sound has been
        // played.
        match.Wait(3 * 0.2 + 0.1);
        Assert.Contains("kill", match.Game.Audio.Played);
        match.Wait(0.2 + victim.killedScore * 0.05 + 0.6);

        Assert.Equal([(hunter, victim)], captures);
        // The hunter is credited with the progress its victim lost, here 20 - 12 = 8.
        Assert.Equal(GreenProgressOn(20), hunter.killedScore);
        Assert.True(victim.inHome);
        Assert.Equal(0, victim.numberOfStepsAlreadyMoved);
        Assert.Equal(-1, victim.commonPointNum);
        Assert.True(victim.cannotKill);
        Assert.Equal(victim.initPosition, victim.Transform.LocalPosition);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        Assert.True(match.Dice.canDiceRoll);
        Assert.Equal(0, match.Dice.diceMaxRoll);
        Assert.Equal([hunter], match.Board.commonPoints[20].multipleObjects);
        Assert.Equal(Vector3.One, hunter.Transform.LocalScale);
    }

    [Theory]
    [InlineData(21, 1)]
    [InlineData(20, 2)]
    public void A_lone_opponent_on_a_safe_square_and_a_block_are_not_captured(int square, int opponents)
    {
        // Yellow progress square - 2 stands three squares short of the target, so the roll of 3
        // lands exactly on it: for square 21, progress 19 is square 18.
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var standing = Enumerable.Range(0, opponents).Select(i => match.Place(1, i, GreenProgressOn(square))).ToList();
        match.Place(0, 0, square - 2);
        var captures = 0;
        MatchEvents.Captured += (_, _) => captures++;

        match.Roll(3);
        match.Wait(1.5);

        Assert.Equal(0, captures);
        Assert.All(standing, p => Assert.False(p.inHome));
        Assert.All(standing, p => Assert.True(p.cannotKill));
        Assert.Equal(opponents + 1, match.Board.commonPoints[square].multipleObjects.Count);
        // No capture and no six means no extra roll, so the turn moves on to the next seat.
        Assert.Equal(1, match.Gm.currentTurnIndex);
    }

    [Fact]
    public void The_computer_prefers_the_move_that_captures()
    {
        // Seat 1's pieces stand on squares 15 and 22 and the prey on square 25. With a 3 both can
        // move, but just the second one reaches the prey, so its progress goes from 10 to 13.
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var near = match.Place(1, 0, 3);
        var hunter = match.Place(1, 1, 10);
        var prey = match.Place(0, 0, 26);
        match.Game.Random.Rolls.Enqueue(3);

        match.GiveTurnTo(1);
        match.Wait(1.0 + RollingDice.RollSeconds + 3 * 0.2 + 0.2);

        Assert.Equal(13, hunter.numberOfStepsAlreadyMoved);
        Assert.Equal(3, near.numberOfStepsAlreadyMoved);
        Assert.Equal(26, hunter.killedScore);
        match.Wait(2);
        Assert.True(prey.inHome);
    }

    [Fact]
    public void A_piece_in_its_home_column_foresees_no_capture_and_the_look_ahead_wraps_the_loop()
    {
        // Yellow progress 52 is past the loop, which commonPointNum shows as -1. Red stands on
        // square 48, and six further is 54, which wraps round the 52 squares to 2, where the lone
        // green piece is.
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var yellow = match.Place(0, 0, 52);
        var red = match.Place(3, 1, 10);
        var lone = match.Place(1, 0, 42);

        Assert.Equal(-1, yellow.commonPointNum);
        Assert.False(match.Board.ForeseesCapture(yellow, 5));
        Assert.Equal(48, red.commonPointNum);
        Assert.Equal(2, lone.commonPointNum);
        Assert.True(match.Board.ForeseesCapture(red, 6));
    }
}
