namespace Marrowdice.Rules.Tests;

public class MoveRuleTests
{
    // The movable rule over its boundaries: leaving home needs a six, the finish needs the exact roll, the third six
    // moves nothing.
    public static TheoryData<int, int, int, bool> Movable() => new()
    {
        { 0, 6, 0, true },
        { 0, 5, 0, false },
        { 52, 5, 0, true },
        { 52, 6, 0, false },
        { 55, 2, 0, true },
        { 55, 3, 0, false },
        { 57, 1, 0, false },
        { 10, 6, 2, false },
        { 10, 6, 1, true },
    };

    [Theory]
    [MemberData(nameof(Movable))]
    public void A_piece_may_move_by_the_movable_rule(int progress, int roll, int sixesBefore, bool movable)
    {
        var state = Positions.At(MatchKind.Computer, 4, 0, (0, progress), (1, 57), (2, 57), (3, 57));
        state.SixesInRow = (byte)sixesBefore;

        Assert.Equal(movable, Rules.LegalMoves(state, roll).Contains(0));
    }

    // The look-ahead counts along the loop (51 wraps to 0) and foresees only a lone, unprotected opponent on a square
    // that is not safe. Seat 0's progress p stands on loop square p - 1; seat 1's on 13 + p - 1.
    public static TheoryData<string, (int, int)[], int, bool> LookAhead() => new()
    {
        { "a lone opponent 3 ahead", [(0, 20), (4, 10)], 3, true },
        { "nothing there", [(0, 20)], 3, false },
        { "the opponent on a safe square", [(0, 20), (4, 9)], 2, false },
        { "two opponents there", [(0, 20), (4, 10), (5, 10)], 3, false },
        { "its own piece there", [(0, 20), (1, 23)], 3, false },
        { "from square 50 a roll of 2 looks at square 0", [(0, 51), (4, 41)], 2, false },
        { "from square 46 a roll of 6 looks at square 0, a start square", [(0, 47), (4, 41)], 6, false },
        { "from square 45 a roll of 6 looks at square 51", [(0, 46), (4, 39)], 6, true },
        { "from home nothing is foreseen", [(0, 0), (4, 1)], 6, false },
    };

    [Theory]
    [MemberData(nameof(LookAhead))]
    public void The_look_ahead_foresees_a_capture_only_of_a_lone_unprotected_opponent(string position, (int, int)[] pieces, int roll, bool foreseen)
    {
        var state = Positions.At(MatchKind.Computer, 4, 0, pieces);

        Assert.True(foreseen == Rules.ForeseesCapture(state, 0, roll), position);
    }

    // The turn passes to the next seat in play, in seat order; a cash match skips the seats dropped for missed turns.
    public static TheoryData<MatchKind, int, int, int, int> Turns() => new()
    {
        { MatchKind.Computer, 4, 0, 0, 1 },
        { MatchKind.Computer, 4, 3, 0, 0 },
        { MatchKind.Local, 2, 0, 0, 2 },
        { MatchKind.Local, 2, 2, 0, 0 },
        { MatchKind.Computer, 3, 2, 0, 0 },
        { MatchKind.Computer, 4, 0, 0b0010, 1 },
        { MatchKind.Cash, 4, 0, 0b0010, 2 },
        { MatchKind.Cash, 4, 2, 0b1001, 1 },
        { MatchKind.Cash, 2, 2, 0b0001, 2 },
        { MatchKind.Cash, 3, 1, 0b0101, 1 },
        { MatchKind.Cash, 2, 2, 0b0101, 2 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_turn_passes_to_the_next_seat_that_plays(MatchKind kind, int seats, int from, int dropped, int next)
    {
        var state = MatchState.Initial(new MatchSetup(kind, seats));
        state.SeatOnTurn = (byte)from;
        state.Dropped = (byte)dropped;
        state.Phase = MatchPhase.AwaitMove;

        Assert.Equal(next, Rules.Pass(state, new EventLog()).SeatOnTurn);
    }

    // The computer's own pick with a roll of 3: the first movable piece of seat 0 (pieces at 10, 20 and 30, squares
    // 9, 19 and 29; 40 is square 39) whose look-ahead foresees a capture, or -1.
    public static TheoryData<string, (int, int)[], int> Picks() => new()
    {
        { "only the third piece sees a lone opponent", [(0, 10), (1, 20), (2, 30), (4, 20)], 2 },
        { "the first of two that see one", [(0, 10), (1, 20), (2, 30), (4, 20), (12, 26)], 0 },
        { "the fourth piece sees one", [(0, 10), (3, 40), (4, 30)], 3 },
        { "two opponents there are not alone", [(0, 10), (1, 20), (2, 30), (4, 20), (8, 7)], -1 },
        { "an opponent beside a piece of seat 0 is not alone", [(0, 10), (1, 33), (2, 30), (4, 20)], -1 },
        { "an opponent on a star square", [(0, 10), (1, 31), (4, 22)], -1 },
        { "nobody there", [(0, 10), (1, 20), (2, 30)], -1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_computer_picks_the_first_movable_piece_that_foresees_a_capture(string position, (int, int)[] pieces, int pick)
    {
        var state = Positions.At(MatchKind.Computer, 4, 0, pieces).Rolled(3);

        Assert.True(pick == Rules.CapturingChoice(state), position);
    }

    // Where a move comes to rest: an unprotected opponent is captured (bonus = its progress, it walks back), a
    // protected one (safe square, block) is not, and a piece of its own seat makes a block.
    public static TheoryData<string, (int, int)[], int, int[], bool> Landings() => new()
    {
        { "on a lone opponent", [(0, 20), (4, 10)], 3, [4], true },
        { "on two opponents of two seats, both alone of their seat", [(0, 20), (4, 10), (8, 49)], 3, [4, 8], true },
        { "on an opponent on a star square", [(0, 20), (4, 9)], 2, [], false },
        { "on a block of one opponent", [(0, 20), (4, 10), (5, 10)], 3, [], false },
        { "on a piece of its own", [(0, 20), (1, 23)], 3, [], false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_move_captures_every_unprotected_opponent_where_it_lands(string position, (int, int)[] pieces, int roll, int[] captured, bool rollsAgain)
    {
        var state = Positions.At(MatchKind.Computer, 4, 0, pieces);
        state.Protected |= (ushort)(position.Contains("block") ? 0b110000 : 0);
        var log = new EventLog();

        var next = Rules.Move(state.Rolled(roll), 0, log);

        Assert.Equal(captured, log.AsSpan().ToArray().Where(e => e.Kind == EventKind.Captured).Select(e => e.Other));
        Assert.All(captured, p => Assert.True(next.IsReturning(p) && next.SquareOf(p) < 0, position));
        if (captured.Length > 0) Assert.Equal(state.Progress[captured[^1]], next.Bonus[0]);
        Assert.Equal(rollsAgain, next.SeatOnTurn == 0 && next.Phase == MatchPhase.AwaitRoll);
        Assert.Equal(position.Contains("own"), next.IsProtected(0) && next.IsProtected(1));
    }

    [Fact]
    public void The_third_six_moves_nothing_but_a_capture_starts_the_count_again()
    {
        var log = new EventLog();
        var state = Positions.At(MatchKind.Computer, 4, 0, (0, 10), (1, 36), (4, 29));

        state = Rules.Move(state.Rolled(6), 0, log);
        Assert.Equal(1, state.SixesInRow);
        // 36 + 6 lands on the opponent at seat 1's 29 (both loop square 41): a capture clears the count.
        state = Rules.Move(state.Rolled(6), 1, log);
        Assert.Equal(0, state.SixesInRow);
        state = Rules.Move(state.Rolled(6), 0, log);
        state = Rules.Move(state.Rolled(6), 0, log);
        state = state.Rolled(6);

        Assert.Equal(0, state.Movable);
        Assert.Contains(log.AsSpan().ToArray(), e => e.Kind == EventKind.Captured);
        state = Rules.Pass(state, log);
        Assert.Equal(1, state.SeatOnTurn);
    }

    [Fact]
    public void The_fourth_piece_home_ends_the_match_and_places_go_by_score_with_ties_in_seat_order()
    {
        var state = Positions.At(MatchKind.Computer, 4, 2, (8, 55), (9, 57), (10, 57), (11, 57), (0, 40), (4, 40), (12, 50), (13, 50), (14, 50), (15, 50));
        var log = new EventLog();

        state = Rules.Move(state.Rolled(2), 0, log);

        Assert.Equal(EndReason.Finish, state.Ended);
        Span<int> places = stackalloc int[4];
        Assert.Equal(4, Rules.Places(state, places));
        // Seat 3: 200; seat 2: 228 + 200 = 428; seats 0 and 1: 40 each, in seat order.
        Assert.Equal([2, 3, 0, 1], places.ToArray());
        Assert.Equal(4 * 57 + 200, state.Score(2));
    }

    // Places and prizes as a cash match pays them (prizes 40, 20, 10, 0): by score, equal scores in seat order, and a
    // person dropped for missed turns last, with nothing.
    public static TheoryData<string, (int, int)[], bool, int[], decimal[]> Prizes() => new()
    {
        { "by score", [(0, 30), (4, 40), (8, 20), (12, 10)], false, [1, 0, 2, 3], [20, 40, 10, 0] },
        { "equal scores in seat order", [(0, 30), (4, 30), (8, 30), (12, 30)], false, [0, 1, 2, 3], [40, 20, 10, 0] },
        { "the dropped person last", [(0, 50), (4, 40), (8, 20), (12, 10)], true, [1, 2, 3, 0], [0, 40, 20, 10] },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void Places_go_by_score_and_a_dropped_person_loses(string position, (int, int)[] pieces, bool personDropped, int[] places, decimal[] prizes)
    {
        var setup = new MatchSetup(MatchKind.Cash, 4, Prizes: [40, 20, 10, 0]);
        var state = Positions.At(MatchKind.Cash, 4, 0, pieces);
        var log = new EventLog();
        // Two turns missed already: the third drops the person.
        state.Misses[0] = Rules.AllowedMisses - 1;
        state = personDropped ? Rules.Miss(state, log) : Rules.EndByClock(state, log);

        Span<int> ranked = stackalloc int[4];
        Assert.Equal(4, Rules.Places(state, ranked));
        Assert.True(places.SequenceEqual(ranked.ToArray()), position);
        Assert.Equal(prizes, Enumerable.Range(0, 4).Select(seat => Rules.PrizeOf(state, setup, seat)));
    }

    // A block protects its pieces until one of them is left alone on a square that is not safe; left beside an
    // opponent it stays protected. Seat 1's pieces 4 and 5 and seat 0's piece 0 are placed; seat 1 moves piece 4.
    public static TheoryData<string, (int, int)[], bool> Departures() => new()
    {
        { "left alone on a plain square", [(4, 10), (5, 10), (0, 1)], false },
        { "left alone on a star square", [(4, 9), (5, 9), (0, 1)], true },
        { "left beside an opponent", [(4, 10), (5, 10), (0, 23)], true },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_block_protects_until_a_piece_is_left_alone(string position, (int, int)[] pieces, bool stillProtected)
    {
        var state = Positions.At(MatchKind.Computer, 4, 1, pieces);
        // The block as the rules make it: its pieces protect each other; an opponent landing beside it is not protected.
        state.Protected |= 0b110000;
        state.Protected &= 0xFFFE;

        state = Rules.Move(state.Rolled(1), 0, new EventLog());

        Assert.True(stillProtected == state.IsProtected(5), position);
    }

    // A crowd on a plain square (square 10: seat 0 at 11, seat 1 at 50, seat 2 at 37, seat 3 at 24), every piece
    // protected, when seat 1's piece 4 leaves it: two to four left keep their protection; five or more keep it only
    // beside a piece of their own seat; one left alone loses it.
    public static TheoryData<string, (int, int)[], int[]> Crowds() => new()
    {
        { "five left, two pairs and one alone", [(4, 50), (0, 11), (1, 11), (8, 37), (12, 24), (13, 24)], [0, 1, 12, 13] },
        { "five left, the mover's own pair and three alone", [(4, 50), (5, 50), (6, 50), (0, 11), (8, 37), (12, 24)], [5, 6] },
        { "six left, a trio and three alone", [(4, 50), (0, 11), (1, 11), (2, 11), (8, 37), (12, 24), (5, 50)], [0, 1, 2] },
        { "seven left, the mover's own pair and a trio", [(4, 50), (5, 50), (6, 50), (0, 11), (8, 37), (9, 37), (10, 37), (12, 24)], [5, 6, 8, 9, 10] },
        { "five left, a whole seat and one alone", [(4, 50), (0, 11), (1, 11), (2, 11), (3, 11), (8, 37)], [0, 1, 2, 3] },
        { "four left, none beside its own seat", [(4, 50), (0, 11), (8, 37), (12, 24), (13, 24)], [0, 8, 12, 13] },
        { "two left", [(4, 50), (0, 11), (8, 37)], [0, 8] },
        { "one left", [(4, 50), (8, 37)], [] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_crowd_keeps_its_protection_as_the_rules_count_it(string position, (int, int)[] pieces, int[] stillProtected)
    {
        var state = Positions.At(MatchKind.Computer, 4, 1, pieces);
        state.Protected = 0xFFFF;

        state = Rules.Move(state.Rolled(1), 0, new EventLog());

        var left = pieces.Select(p => p.Item1).Where(p => p != 4);
        Assert.True(stillProtected.SequenceEqual(left.Where(state.IsProtected).Order()), position);
    }

    // The i-th movable piece, for every set of four pieces, is its i-th piece in seat order; past the count is refused.
    [Fact]
    public void A_move_set_lists_its_pieces_in_seat_order()
    {
        for (var mask = 0; mask < 16; mask++)
        {
            var moves = new MoveSet((byte)mask);
            var pieces = Enumerable.Range(0, 4).Where(k => (mask >> k & 1) != 0).ToArray();

            Assert.Equal(pieces, Enumerable.Range(0, moves.Count).Select(i => moves[i]));
            Assert.Throws<ArgumentOutOfRangeException>(() => moves[moves.Count]);
        }
    }

    // The look-ahead counts along the loop even for a piece about to turn into its home column: seat 0's piece at 50
    // (square 49) rolling 4 looks at square 1, where seat 3's lone piece (progress 15) stands, but walks home. In a
    // cash match that foreseen capture earns another roll all the same; elsewhere the turn passes.
    [Theory]
    [InlineData(MatchKind.Cash, true)]
    [InlineData(MatchKind.Computer, false)]
    public void A_foreseen_capture_earns_another_roll_in_a_cash_match_even_when_none_comes(MatchKind kind, bool rollsAgain)
    {
        var state = Positions.At(kind, 4, 0, (0, 50), (12, 15));
        var log = new EventLog();

        Assert.True(Rules.ForeseesCapture(state, 0, 4));
        state = Rules.Move(state.Rolled(4), 0, log);

        Assert.Equal(54, state.Progress[0]);
        Assert.Equal(15, state.Progress[12]);
        Assert.Equal(rollsAgain, state.SeatOnTurn == 0);
    }
}
