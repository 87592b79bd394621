using System.Security.Cryptography;
using Marrowdice.Rules;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// The faces of a match's computer seats, drawn by the service: a name from the opponent names (from entry 6 on
/// in matches of two or three seats), an avatar number, and a uId of "QVD" and six capitals or digits.
/// </summary>
public static class ComputerSeats
{
    private const string IdCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Every seat in play gets the person's face given for it, or a computer seat's face drawn now; in seat order.</summary>
    public static SeatFace[] Draw(MatchSetup setup, IReadOnlyDictionary<int, SeatFace> persons, int avatarCount)
    {
        var faces = new List<SeatFace>();
        var first = setup.Seats == 4 ? 0 : OpponentNames.FewSeatsStart;
        for (var seat = 0; seat < 4; seat++)
        {
            if (!setup.InPlay(seat)) continue;
            if (persons.TryGetValue(seat, out var person))
            {
                faces.Add(person);
                continue;
            }
            var name = OpponentNames.Given[RandomNumberGenerator.GetInt32(first, OpponentNames.Given.Length)];
            var uId = "QVD" + RandomNumberGenerator.GetString(IdCharacters, 6);
            faces.Add(new SeatFace(seat, name, RandomNumberGenerator.GetInt32(Math.Max(1, avatarCount)), uId, computer: true));
        }
        return [.. faces];
    }
}
