using System.Security.Cryptography;

namespace Marrowdice.Server.Rooms;

/// <summary>
/// A room's code: six characters from letters and digits that cannot be read as one another (no 0/O, no 1/I/L),
/// drawn from the cryptographic generator so that nobody can guess the next one.
/// </summary>
public static class RoomCode
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    public static string Draw() => new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));

    /// <summary>A typed or linked code in its stored form (capitals, spaces and dashes dropped), or none when it cannot be one.</summary>
    public static string? Normal(string? text)
    {
        if (text is null) return null;
        var code = new string(text.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(Alphabet.Contains) ? code : null;
    }
}
