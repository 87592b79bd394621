namespace Marrowdice.Server.Matches.Live;

/// <summary>The tables' settings, read from the "Matches" section of the configuration ("--Matches:Key=value").</summary>
public sealed class MatchSettings
{
    public const string Section = "Matches";

    /// <summary>The seats tell the games to put a small mark by a computer seat's name, so nobody takes it for a person.</summary>
    public bool MarkComputerSeats { get; set; } = true;

    /// <summary>The shortest wait for persons at a table, from joining, before the computer takes the seats still empty.</summary>
    public double SearchMinSeconds { get; set; } = 10;

    /// <summary>The longest such wait; each ticket's is drawn between the two.</summary>
    public double SearchMaxSeconds { get; set; } = 15;
}
