namespace Marrowdice.Rules;

/// <summary>
/// The computer seats' names. Entries 0 to 25 pick from the first avatar group (entries 3 to 5 are female names all
/// the same), 26 to 45 from the second; entry 6 repeats entry 0 and entry 29 repeats entry 3.
/// </summary>
public static class OpponentNames
{
    /// <summary>Names from this index on pick from the second avatar group.</summary>
    public const int SecondGroupStart = 26;

    /// <summary>Matches of two or three seats draw from this entry on.</summary>
    public const int FewSeatsStart = 6;

    public static readonly string[] Given =
    [
        "Aarav", "Vihaan", "Arjun", "Priya", "Ananya", "Diya", "Aarav", "Rohan", "Kabir", "Ishaan",
        "Aditya", "Reyansh", "Krishna", "Sai", "Vivaan", "Dhruv", "Rahul", "Karan", "Nikhil", "Siddharth",
        "Yash", "Manish", "Amit", "Varun", "Harsh", "Tanmay",
        "Saanvi", "Aadhya", "Kavya", "Priya", "Isha", "Meera", "Riya", "Anika", "Pooja", "Sneha",
        "Neha", "Tanvi", "Aisha", "Nisha", "Shreya", "Divya", "Kiara", "Myra", "Pari", "Avni",
    ];
}
