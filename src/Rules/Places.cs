namespace Marrowdice.Rules;

public static partial class Rules
{
    /// <summary>
    /// The seats in play ranked by score, highest first, equal scores in seat order; written into the span (four
    /// long), the count returned. A seat that brought its pieces home is ranked by its score like any other.
    /// </summary>
    public static int Places(in MatchState state, Span<int> seats)
    {
        var count = 0;
        for (var seat = 0; seat < 4; seat++)
        {
            if (!state.InPlay(seat)) continue;
            var at = count++;
            // Insertion keeps seat order among equal scores.
            while (at > 0 && state.Score(seats[at - 1]) < state.Score(seat))
            {
                seats[at] = seats[at - 1];
                at--;
            }
            seats[at] = seat;
        }
        return count;
    }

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
