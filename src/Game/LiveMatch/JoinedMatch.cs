using System.Text.Json.Nodes;

namespace Marrowdice.Game.LiveMatch;

/// <summary>One seat as the service shows it: its name, avatar number and player id, and whether the computer plays it.</summary>
public sealed record SeatFace(int Seat, string Name, int Avatar, string UId, bool Computer)
{
    /// <summary>Every seat the service listed in a member of its data; none when there is no such list.</summary>
    public static SeatFace[] ListOf(JsonNode? list) => list is JsonArray seats
        ? seats.OfType<JsonObject>().Select(s => new SeatFace(
            s["seat"]?.GetValue<int>() ?? 0, s["name"]?.GetValue<string>() ?? "", s["avatar"]?.GetValue<int>() ?? 0,
            s["uId"]?.GetValue<string>() ?? "", s["computer"]?.GetValue<bool>() ?? false)).ToArray()
        : [];

    /// <summary>The same face at another seat.</summary>
    public SeatFace At(int seat) => this with { Seat = seat };
}

/// <summary>
/// The match a ticket was seated at: its id, the player's own seat, every seat's face and whether computer seats are
/// marked, the hash of its dice's seed, when its first turn comes (Unix milliseconds), this game's client seed and the
/// dice's (every person's, joined in seat order).
/// </summary>
public sealed record JoinedMatch(string MatchId, SeatFace[] Seats, string SeedHash, long StartsAtMs, string ClientSeed, int Seat = 0,
    bool MarkComputerSeats = false, string? DiceSeed = null)
{
    /// <summary>Reads a seated ticket's data; a match id alone (a service that decides nothing) gives no seats, hash or start.</summary>
    public static JoinedMatch Of(string matchId, JsonNode? data, string clientSeed)
    {
        var startsAt = data?["startsAt"] is JsonValue v && v.TryGetValue<long>(out var at) ? at : 0;
        var seat = data?["seat"] is JsonValue s && s.TryGetValue<int>(out var own) ? own : 0;
        var dice = data?["clientSeed"] is JsonValue d && d.TryGetValue<string>(out var joined) ? joined : null;
        return new JoinedMatch(matchId, SeatFace.ListOf(data?["seats"]), data?["seedHash"]?.GetValue<string>() ?? "", startsAt, clientSeed, seat,
            data?["markComputerSeats"]?.GetValue<bool>() ?? false, dice);
    }

    /// <summary>True when the service decides the match: it gave the dice's hash and the start.</summary>
    public bool Live => SeedHash.Length > 0 && StartsAtMs > 0;

    /// <summary>The client seed the dice are read with: every person's, or this game's alone.</summary>
    public string DiceClientSeed => DiceSeed ?? ClientSeed;
}

/// <summary>
/// A bought ticket's search: the ticket, when its search ends (Unix milliseconds), the persons found for its table so
/// far, the match once it is seated, and this game's client seed. A service that names no ticket gives the match alone.
/// </summary>
public sealed record TicketSearch(string TicketId, long SearchEndsAtMs, SeatFace[] Found, JoinedMatch? Match, string ClientSeed)
{
    public static TicketSearch Of(JsonNode? data, string clientSeed)
    {
        var matchId = data?["matchId"] is JsonValue m && m.TryGetValue<string>(out var id) ? id : "";
        var ends = data?["searchEndsAt"] is JsonValue e && e.TryGetValue<long>(out var at) ? at : 0;
        return new TicketSearch(data?["ticketId"] is JsonValue t && t.TryGetValue<string>(out var ticket) ? ticket : "", ends,
            SeatFace.ListOf(data?["found"]), matchId.Length > 0 ? JoinedMatch.Of(matchId, data, clientSeed) : null, clientSeed);
    }
}
