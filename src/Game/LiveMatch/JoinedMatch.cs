using System.Text.Json.Nodes;

namespace Marrowdice.Game.LiveMatch;

/// <summary>One seat as the service shows it: its name, avatar number and player id, and whether the computer plays it.</summary>
public sealed record SeatFace(int Seat, string Name, int Avatar, string UId, bool Computer);

/// <summary>The match "joinmatch" created: its id, its seats, the hash of its dice's seed, and when its first turn comes (Unix milliseconds).</summary>
public sealed record JoinedMatch(string MatchId, SeatFace[] Seats, string SeedHash, long StartsAtMs, string ClientSeed)
{
    /// <summary>Reads "joinmatch"'s data; a match id alone (a service that decides nothing) gives no seats, hash or start.</summary>
    public static JoinedMatch Of(string matchId, JsonNode? data, string clientSeed)
    {
        var seats = data?["seats"] is JsonArray list
            ? list.OfType<JsonObject>().Select(s => new SeatFace(
                s["seat"]?.GetValue<int>() ?? 0, s["name"]?.GetValue<string>() ?? "", s["avatar"]?.GetValue<int>() ?? 0,
                s["uId"]?.GetValue<string>() ?? "", s["computer"]?.GetValue<bool>() ?? false)).ToArray()
            : [];
        var startsAt = data?["startsAt"] is JsonValue v && v.TryGetValue<long>(out var at) ? at : 0;
        return new JoinedMatch(matchId, seats, data?["seedHash"]?.GetValue<string>() ?? "", startsAt, clientSeed);
    }

    /// <summary>True when the service decides the match: it gave the dice's hash and the start.</summary>
    public bool Live => SeedHash.Length > 0 && StartsAtMs > 0;
}
