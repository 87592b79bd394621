using System.Text.Json.Serialization;

namespace Marrowdice.Server.Matches.Live;

// The match endpoints' requests and answers, named as they travel. Times are the service's clock in Unix milliseconds.

public sealed record StateRequest(string matchId, long since = 0);

public sealed record RollRequest(string matchId);

public sealed record MoveRequest(string matchId, int piece = -1);

public sealed record LeaveRequest(string matchId);

public sealed record SearchRequest(string ticketId);

/// <summary>The frame of every match answer: the message, a code a program can test, and the data on success.</summary>
public sealed record MatchAnswer(string message, string code, MatchData? data = null);

/// <summary>A match answer's data; <c>seat</c> is the caller's own, and <c>clientSeed</c> the persons' client seeds joined by "." in seat order.</summary>
public sealed record MatchData(string matchId, long serverTime, long startsAt, EventView[] events, StateView state, long? nextAt, string seedHash, string? seed,
    int seat, string clientSeed);

/// <summary>One event: its number in the match (from 1), when it happens, and the rules core's fields.</summary>
public sealed record EventView(int seq, long at, string kind, int seat, int piece, int other, int from, int value);

/// <summary>
/// The match at the answer's moment: the seat on turn and whether the player may act; the last roll; each seat's
/// pieces' progress (0 home, 1 start square, 57 finished); the player's pieces that may move now; the scores as the
/// seat panels show them; seconds left on the match clock and on the turn countdown; and once over, how it ended
/// and the places with their prizes.
/// </summary>
public sealed record StateView(int seatOnTurn, bool yourTurn, int lastRoll, int[][] progress, int[] movable, int[] scores,
    double clockSeconds, double? countdownSeconds, int[] missed, int[] dropped, bool over, string? ending, PlaceView[]? places);

public sealed record PlaceView(int place, int seat, decimal prize);

/// <summary>
/// "joinmatch"'s data and the search's: the ticket, when its search ends (then the computer takes the seats still
/// empty), and the persons found for its table so far. Once the ticket is seated: the match, the player's own seat,
/// every seat's face, whether the games mark the computer seats, the dice's seed hash and client seed (the persons'
/// client seeds joined by "." in seat order), and the first turn's time.
/// </summary>
public sealed record JoinData(string ticketId, long searchEndsAt, SeatFace[] found, string? matchId = null, int? seat = null, SeatFace[]? seats = null,
    bool markComputerSeats = false, string? seedHash = null, string? clientSeed = null, long? startsAt = null);

/// <summary>The search's answer: "Searching for players" until the ticket is seated, then "Table found".</summary>
public sealed record SearchAnswer(string message, string code, JoinData? data = null);

/// <summary>The match protocol's JSON, written at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(StateRequest))]
[JsonSerializable(typeof(RollRequest))]
[JsonSerializable(typeof(MoveRequest))]
[JsonSerializable(typeof(LeaveRequest))]
[JsonSerializable(typeof(MatchAnswer))]
[JsonSerializable(typeof(SeatFace[]))]
[JsonSerializable(typeof(JoinData))]
[JsonSerializable(typeof(SearchRequest))]
[JsonSerializable(typeof(SearchAnswer))]
public sealed partial class LiveJson : JsonSerializerContext;
