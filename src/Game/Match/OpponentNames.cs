namespace Marrowdice.Game.Match;

/// <summary>
/// The built-in opponent names. Entries 0 to 25 pick from the first avatar group (entries 3 to 5 are female
/// names all the same), 26 to 45 from the second; entry 6 repeats entry 0 and entry 29 repeats entry 3.
/// </summary>
public static class OpponentNames
{
    /// <summary>Names from this index on pick from the second avatar group.</summary>
    public const int SecondGroupStart = Rules.OpponentNames.SecondGroupStart;

    public static readonly string[] Given = Rules.OpponentNames.Given;

    private static readonly string[] Family =
    [
        "Sharma", "Verma", "Patel", "Iyer", "Reddy", "Nair", "Gupta", "Mehta", "Joshi", "Kapoor",
        "Malhotra", "Rao", "Desai", "Kulkarni", "Chopra", "Bose", "Singh", "Das", "Pillai", "Menon",
        "Agarwal", "Saxena", "Bhatt", "Chauhan", "Pandey", "Mishra",
        "Banerjee", "Ghosh", "Shetty", "Iyer", "Naidu", "Sinha", "Kohli", "Thakur", "Jain", "Goyal",
        "Bhatia", "Sethi", "Khanna", "Arora", "Dutta", "Yadav", "Tiwari", "Mukherjee", "Hegde", "Rathore",
    ];

    /// <summary>Each given name with a family name; entry 29 repeats entry 3 exactly.</summary>
    public static readonly string[] Full = Given.Select((name, i) => $"{name} {Family[i]}").ToArray();
}
