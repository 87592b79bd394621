namespace Marrowdice.Rules;

public static partial class Rules
{
    /// <summary>
    /// The seats in play ranked by score, highest first, equal scores in seat order; written into the span (four
    /// long), the count returned. A seat that brought its pieces home is ranked by its score like any other; a person
    /// dropped for missed turns has lost, and comes last.
    /// </summary>
    public static int Places(in MatchState state, Span<int> seats)
    {
        var count = 0;
        for (var seat = 0; seat < 4; seat++)
        {
            if (!state.InPlay(seat)) continue;
            var at = count++;
            // Insertion keeps seat order among equal scores.
            while (at > 0 && Ranks(state, seat, seats[at - 1]))
            {
                seats[at] = seats[at - 1];
                at--;
            }
            seats[at] = seat;
        }
        return count;
    }

    /// <summary>What a seat wins: its place's prize, and nothing for a person who was dropped.</summary>
    public static decimal PrizeOf(in MatchState state, MatchSetup setup, int seat) =>
        IsLoser(state, seat) ? 0 : setup.PrizeOf(PlaceOf(state, seat));

    // Whether a seat ranks above one placed before it so far.
    private static bool Ranks(in MatchState state, int seat, int before) =>
        IsLoser(state, before) != IsLoser(state, seat) ? IsLoser(state, before) : state.Score(before) < state.Score(seat);

    private static bool IsLoser(in MatchState state, int seat) => ((state.Persons & state.Dropped) >> seat & 1) != 0;

    /// <summary>The place of a seat (0 for the first).</summary>
    public static int PlaceOf(in MatchState state, int seat)
    {
        Span<int> seats = stackalloc int[4];
        var count = Places(state, seats);
        for (var i = 0; i < count; i++)
            if (seats[i] == seat) return i;
        return -1;
    }

    /// <summary>A cash match's score as its seat panel shows it: less the four starting points.</summary>
    public static int ShownScore(in MatchState state, int seat) => state.Score(seat) - 4;
}
