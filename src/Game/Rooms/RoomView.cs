using System.Text.Json.Nodes;
using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;

namespace Marrowdice.Game.Rooms;

/// <summary>A person in a room: their seat, name, avatar number and whether they run the room.</summary>
public sealed record RoomMember(int Seat, string Name, int Avatar, bool Host);

/// <summary>
/// A room as the service shows it to one of its members: code, seats, entry fee (₹0 and no slot when free), the match's
/// minutes and prizes, whether this player is the host, its state ("open", "started", "closed"), who has joined, and
/// once started, the match to follow (this player's seat in it among its seats).
/// </summary>
public sealed record RoomView(string Code, int Seats, string SlotId, decimal Fee, int Minutes, decimal[] Prizes, bool Host, string State,
    RoomMember[] Members, JoinedMatch? Match)
{
    public bool Free => SlotId.Length == 0;

    /// <summary>Reads a room answer's data; a started room's match comes with the dice's joined client seed (this game's own is the room's to add).</summary>
    public static RoomView Of(JsonNode data)
    {
        var members = LenientJson.MemberArray(data, "members").OfType<JsonObject>()
            .Select(m => new RoomMember(LenientJson.MemberWhole(m, "seat"), LenientJson.MemberText(m, "name"), LenientJson.MemberWhole(m, "avatar"),
                m["host"]?.GetValue<bool>() ?? false))
            .ToArray();
        var matchId = LenientJson.MemberText(data, "matchId");
        var match = data["match"] is JsonObject m && matchId.Length > 0 ? JoinedMatch.Of(matchId, m, clientSeed: "") : null;
        return new RoomView(LenientJson.MemberText(data, "code"), LenientJson.MemberWhole(data, "seats"), LenientJson.MemberText(data, "gsId"),
            LenientJson.MemberMoney(data, "fee") ?? 0, LenientJson.MemberWhole(data, "minutes"),
            [.. LenientJson.MemberArray(data, "prizes").Select(p => LenientJson.Exact(p) ?? 0)], data["host"]?.GetValue<bool>() ?? false,
            LenientJson.MemberText(data, "state"), members, match);
    }

    /// <summary>The seats a room of this many seats plays, in the order people take them (two: the opposite corners).</summary>
    public static int[] SeatsInPlay(int seats) => seats switch { 4 => [0, 1, 2, 3], 3 => [0, 1, 2], _ => [0, 2] };
}
