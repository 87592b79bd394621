using Marrowdice.Server.Matches.Live;

namespace Marrowdice.Server.Rooms;

/// <summary>A person seated in a room, as everyone in it sees them.</summary>
public sealed record RoomMember(int seat, string name, int avatar, string uId, bool host);

/// <summary>
/// A room as its members see it: code, seat count, entry fee (rupees; gsId empty when the room is free), the match's
/// minutes and prizes by place (rupees), whether the asker is its host, "open", "started" or "closed", the match once
/// started, and who has joined.
/// </summary>
public sealed record RoomData(string code, int seats, string gsId, decimal fee, int minutes, decimal[] prizes, bool host, string state, string matchId,
    RoomMember[] members, RoomMatch? match = null);

/// <summary>
/// The room's match as a seated ticket's search tells it: the asker's seat, every seat's face, whether the games mark
/// the computer seats, the dice's seed hash and client seed (the persons' joined in seat order), and the first turn's time.
/// </summary>
public sealed record RoomMatch(int seat, SeatFace[] seats, bool markComputerSeats, string seedHash, string clientSeed, long startsAt);
