namespace Marrowdice.Rules;

/// <summary>
/// What a match is before its first turn: its kind, how many seats play (2, 3 or 4), a cash match's length in minutes
/// and its prize for each place (1st first). Levels, by seat, make every seat in play the computer's, each at its level.
/// Outside a local match, people play the seats of <see cref="Persons"/> (seat 0 alone unless told) and the computer the rest.
/// </summary>
public sealed record MatchSetup(MatchKind Kind, int Seats, double Minutes = 5, decimal[]? Prizes = null, ComputerLevel[]? Levels = null)
{
    /// <summary>The seats in play, as a mask over seats 0 to 3: all four, 0 to 2, or 0 and 2 (any other count is two).</summary>
    public int SeatMask => Seats switch { 4 => 0b1111, 3 => 0b0111, _ => 0b0101 };

    public bool InPlay(int seat) => (SeatMask >> seat & 1) != 0;

    /// <summary>The seats people play, as a mask over seats 0 to 3 (every seat of a local match, whatever it says).</summary>
    public int Persons { get; init; } = 0b0001;

    /// <summary>A seat the computer plays: every seat when levels are given; none in a local match.</summary>
    public bool IsComputer(int seat) => Levels is not null || (Kind != MatchKind.Local && (Persons >> seat & 1) == 0);

    /// <summary>How well a computer seat plays: Easy unless levels are given.</summary>
    public ComputerLevel LevelOf(int seat) => Levels is { } levels && seat < levels.Length ? levels[seat] : ComputerLevel.Easy;

    public bool IsCash => Kind == MatchKind.Cash;

    /// <summary>The match clock of a cash match, seconds.</summary>
    public double ClockSeconds => Minutes * 60;

    /// <summary>The prize of a place (0 for the first); nothing for a place the table does not pay.</summary>
    public decimal PrizeOf(int place) => Prizes is { } prizes && place >= 0 && place < prizes.Length ? prizes[place] : 0;
}
