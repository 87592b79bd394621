namespace Marrowdice.Rules.Tests;

public class HardChoiceTests
{
    // Two-seat positions where one move is plainly right, each with the piece Hard must move. Seat 0's progress p
    // stands on loop square p - 1, seat 2's on 26 + p - 1; squares 0, 8, 13, 21, 26, 34, 39 and 47 are safe.
    public static TheoryData<string, (int, int)[], int, int> ClearMoves() => new()
    {
        // Piece 0 lands on the lone opponent on square 22; piece 1 would only walk on.
        { "take the capture", [(0, 20), (1, 30), (8, 49)], 3, 0 },
        // The opponent just out of its yard, on square 27, is 3 behind piece 0; five steps take it out of reach, and
        // piece 1 is in no danger either way.
        { "escape the threatened piece", [(0, 31), (1, 45), (8, 2)], 5, 0 },
        // Piece 0 rests on the star square 8 with an opponent on square 5; two steps would put it 5 in front of it.
        { "stay on the safe square", [(0, 9), (1, 30), (8, 32)], 2, 1 },
        // The exact roll brings piece 0 home: 50 points and another roll.
        { "finish exactly", [(0, 55), (1, 20)], 2, 0 },
        // A six: leaving the yard beats a step inside the home column.
        { "leave the yard", [(1, 52)], 6, 0 },
    };

    [Theory]
    [MemberData(nameof(ClearMoves))]
    public void Hard_makes_the_move_that_is_plainly_right(string position, (int, int)[] pieces, int roll, int expected)
    {
        var state = Positions.At(MatchKind.Computer, 2, 0, pieces).Rolled(roll);

        Assert.True(expected == HardChoice.Choose(state), position);
    }

    [Fact]
    public void Hard_moves_only_pieces_the_roll_allows_and_nothing_when_none_may_move()
    {
        var state = Positions.At(MatchKind.Computer, 2, 0, (1, 56), (2, 40)).Rolled(3);
        Assert.Equal(2, HardChoice.Choose(state));

        Assert.Equal(-1, HardChoice.Choose(Positions.At(MatchKind.Computer, 2, 0).Rolled(5)));
    }

    // Seat 2's piece 8 behind seat 0's piece 0 (squares as above): whether the evaluation sees the threat, told by
    // the same position with piece 0 protected, where the scores are the same and only the threat is gone. A piece
    // threatens within one roll ahead along the loop, across its end too, and not past its own last loop square.
    public static TheoryData<string, int, int, bool> Threats() => new()
    {
        { "four ahead across the loop's end", 25, 3, true },
        { "six ahead", 37, 17, true },
        { "seven ahead", 37, 18, false },
        { "two ahead of a piece two from its home column", 49, 25, true },
        { "three ahead of a piece two from its home column", 49, 26, false },
        { "one behind", 37, 10, false },
        { "two ahead on a star square", 25, 1, false },
    };

    [Theory]
    [MemberData(nameof(Threats))]
    public void The_evaluation_counts_a_threat_within_one_roll(string position, int hunter, int prey, bool threatened)
    {
        var open = Positions.At(MatchKind.Computer, 2, 2, (8, hunter), (0, prey));
        var covered = open;
        covered.Protected |= 1;

        var difference = HardChoice.Evaluate(covered, 0) - HardChoice.Evaluate(open, 0);

        Assert.True(threatened == difference > 0, $"{position}: {difference}");
        Assert.True(difference >= 0, position);
    }

    // Hard against Easy on the rules core, seats swapped: the same draws, only the choice differs.
    [Theory]
    [InlineData(ComputerLevel.Hard, ComputerLevel.Easy)]
    [InlineData(ComputerLevel.Easy, ComputerLevel.Hard)]
    public void Hard_wins_most_matches_against_Easy_from_either_seat(ComputerLevel seat0, ComputerLevel seat2)
    {
        var setup = new MatchSetup(MatchKind.Computer, 2, Levels: [seat0, ComputerLevel.Easy, seat2, ComputerLevel.Easy]);
        var hardSeat = seat0 == ComputerLevel.Hard ? 0 : 2;
        var wins = 0;
        const int matches = 100;
        for (var seed = 1; seed <= matches; seed++)
        {
            var timeline = new Timeline(setup, new SplitMixStream((ulong)seed));
            while (!timeline.State.IsOver && timeline.RunNext()) { }
            Assert.True(timeline.State.IsOver);
            if (Rules.PlaceOf(timeline.State, hardSeat) == 0) wins++;
        }
        Assert.InRange(wins, matches * 3 / 4, matches);
    }

}
