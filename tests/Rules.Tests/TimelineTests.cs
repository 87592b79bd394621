namespace Marrowdice.Rules.Tests;

/// <summary>A stream of given dice; every other draw gives its range's low end (no skipped computer turn: 1 is not 37), pauses their mean.</summary>
internal sealed class GivenDice(params int[] dice) : IMatchStream
{
    private readonly Queue<int> _dice = new(dice);

    public int FirstSeatIndex { get; init; } = 1;

    public int NextDie() => _dice.TryDequeue(out var die) ? die : 1;

    public int NextDraw(int minInclusive, int maxExclusive) => maxExclusive <= 4 && minInclusive == 0 && _first-- > 0 ? FirstSeatIndex : minInclusive;

    public float NextPause(float min, float max) => (min + max) / 2;

    private int _first = 1;
}

public class TimelineTests
{
    private static MatchEvent[] Of(Timeline timeline, EventKind kind) => timeline.Events.AsSpan().ToArray().Where(e => e.Kind == kind).ToArray();

    // Cash match, two seats, the person first: each turn it lets run out is missed 10.02 s after it opened and
    // passes 0.1 s later; the third drops the person and ends the match.
    [Fact]
    public void A_person_who_never_acts_misses_three_turns_and_is_dropped()
    {
        var timeline = new Timeline(new MatchSetup(MatchKind.Cash, 2), new GivenDice(1, 1, 1, 1) { FirstSeatIndex = 1 });
        timeline.Advance(1);
        Assert.Equal(Timings.CountdownSeconds, timeline.CountdownAt, 6);
        Assert.Equal(timeline.CountdownAt, timeline.NextAt);
        timeline.Advance(120);

        var misses = Of(timeline, EventKind.Missed);
        Assert.Equal(3, misses.Length);
        Assert.Equal(Timings.CountdownSeconds, misses[0].Time, 6);
        Assert.InRange(Timings.CountdownSeconds, 10.0, 10.03);
        Assert.Equal(EndReason.Drop, timeline.State.Ended);
        Assert.Equal(misses[2].Time + Timings.MissSeconds, timeline.EndedAt, 6);
    }

    // Each row: the seats people play in a four-seat cash match where nobody acts; whether the match ends when they
    // are all dropped (the computer seats play on between, and a dropped person is placed last, a computer seat not).
    public static TheoryData<int> PersonTables => new() { 0b0001, 0b0101, 0b1011, 0b1111 };

    [Theory]
    [MemberData(nameof(PersonTables))]
    public void Persons_who_never_act_are_each_dropped_and_placed_last_and_the_match_ends_with_the_last_of_them(int persons)
    {
        var setup = new MatchSetup(MatchKind.Cash, 4, Minutes: 30) { Persons = persons };
        var timeline = Timeline.Advance(setup, new GivenDice(Enumerable.Repeat(2, 400).ToArray()) { FirstSeatIndex = 3 }, [], 1000);

        var dropped = Of(timeline, EventKind.Dropped);
        var seats = Enumerable.Range(0, 4).Where(seat => (persons >> seat & 1) != 0).ToArray();
        Assert.Equal(seats, dropped.Select(e => e.Seat).Order());
        Assert.Equal(EndReason.Drop, timeline.State.Ended);
        Assert.Equal(dropped.Max(e => e.Time), timeline.EndedAt, 6);
        // Until then every seat not yet dropped got its turns: the computer seats moved between the drops.
        if (seats.Length is > 1 and < 4) Assert.Contains(Of(timeline, EventKind.Moved), e => e.Time > dropped.Min(d => d.Time));
        Span<int> places = stackalloc int[4];
        Assert.Equal(4, Rules.Places(timeline.State, places));
        Assert.Equal(seats.Order(), places[(4 - seats.Length)..].ToArray().Order());
        Assert.All(seats, seat => Assert.Equal(0, Rules.PrizeOf(timeline.State, setup with { Prizes = [10, 5, 2, 1] }, seat)));
    }

    // The computer seat's turn: its pause (0.75 s here), 0.9 s of rolling, then the pick after its own pause; a
    // move of n steps takes 0.2 s each and 0.2 s at rest before the turn passes.
    [Fact]
    public void A_computer_turn_takes_its_pauses_the_roll_and_the_move()
    {
        var setup = new MatchSetup(MatchKind.Cash, 2);
        // Index 0: seat 2 (the computer) begins.
        var timeline = Timeline.Advance(setup, new GivenDice(3) { FirstSeatIndex = 0 }, [], 10);

        var rolled = Assert.Single(Of(timeline, EventKind.Rolled));
        Assert.Equal(0.75 + Timings.RollSeconds, rolled.Time, 5);
        var moved = Assert.Single(Of(timeline, EventKind.Moved));
        Assert.Equal(rolled.Time + 0.3, moved.Time, 5);
        var passed = Assert.Single(Of(timeline, EventKind.TurnPassed));
        Assert.Equal(moved.Time + 3 * 0.2 + 0.2, passed.Time, 5);
        Assert.Equal(0, timeline.WaitingSeat);
    }

    // The person's inputs: a roll before its time or out of turn is refused; a roll is drawn 0.9 s after the tap,
    // and with one movable piece the move starts by itself.
    [Fact]
    public void Inputs_are_taken_only_in_their_moment()
    {
        var timeline = new Timeline(new MatchSetup(MatchKind.Computer, 2), new GivenDice(6, 2) { FirstSeatIndex = 1 });

        Assert.Equal(InputVerdict.Accepted, timeline.Submit(MatchInput.Roll(1, 0)));
        Assert.Equal(InputVerdict.NotNow, timeline.Submit(MatchInput.Roll(1.5, 0)));
        Assert.Equal(InputVerdict.NotYourTurn, timeline.Submit(MatchInput.Roll(1.6, 2)));
        // A six: every piece may leave home, so the person picks; a piece that may not move is refused.
        timeline.Advance(2);
        Assert.Equal(InputVerdict.Accepted, timeline.Submit(MatchInput.Move(2, 0, 3)));
        Assert.Equal(InputVerdict.NotNow, timeline.Submit(MatchInput.Roll(2.2, 0)));
        Assert.Equal(InputVerdict.Accepted, timeline.Submit(MatchInput.Roll(2.4, 0)));
        timeline.Advance(3.3);
        Assert.Equal(1 + 2, timeline.State.Progress[3]);
        Assert.Equal(InputVerdict.OutOfOrder, timeline.Submit(MatchInput.Roll(2.3, 0)));
    }

    [Fact]
    public void A_cash_match_ends_at_its_clock_scored_as_it_stands()
    {
        var setup = new MatchSetup(MatchKind.Cash, 4, Minutes: 0.25);
        var timeline = Timeline.Advance(setup, new GivenDice(Enumerable.Repeat(2, 200).ToArray()), [], 100);

        Assert.Equal(EndReason.Clock, timeline.State.Ended);
        Assert.Equal(15, timeline.EndedAt, 6);
        Assert.DoesNotContain(timeline.Events.AsSpan().ToArray(), e => e.Time > 15);
    }

    // The computer seat (seat 2, first) rolls a 3 at 1.65 s and its piece sets off at 1.95 s, at rest on its third
    // square at 2.55 s: a clock that ends the match before then leaves it on its start square.
    public static TheoryData<double, int> ClocksAroundAMove() => new()
    {
        { 1.96, 1 },
        { 2.54, 1 },
        { 2.56, 4 },
    };

    [Theory]
    [MemberData(nameof(ClocksAroundAMove))]
    public void A_move_the_clock_cuts_short_counts_for_nothing(double clockSeconds, int progress)
    {
        var setup = new MatchSetup(MatchKind.Cash, 2, Minutes: clockSeconds / 60);
        var timeline = Timeline.Advance(setup, new GivenDice(3) { FirstSeatIndex = 0 }, [], 10);

        Assert.Equal(EndReason.Clock, timeline.State.Ended);
        Assert.Equal(progress, timeline.State.Progress[MatchState.PieceOf(2, 0)]);
        Assert.Equal(progress - 1, timeline.State.Score(2) - 4);
        Assert.Equal(progress > 1 ? 1 : 0, timeline.Events.CountOf(EventKind.Moved));
    }
}
