using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// The live match this game is in, kept among the game's kept files from its ticket on, so that a game closed in the
/// middle of it can return to it: the match as "joinmatch" gave it (its id, seats, dice hash, start, this game's
/// client seed), its slot and terms, the service it belongs to and the account that plays it.
/// </summary>
public sealed record KeptMatch(string Backend, string Account, string Slot, JoinedMatch Match, int Seats, float Minutes, decimal Fee, decimal[] Prizes)
{
    public const string FileName = "live-match.json";

    // A match of four seats takes well under a kilobyte.
    private const long MaxBytes = 16 * 1024;

    /// <summary>The match just bought, under the configured service and the signed-in account, on the terms its lobby wrote.</summary>
    public static KeptMatch Of(JoinedMatch match, string account) =>
        new(StaticStrings.backendRoot, account, GameManager.GameId, match, GameManager.GameType, GameManager.GameTime, GameManager.PoolValue,
            [.. GameManager.DistributedPrize]);

    /// <summary>Keeps the match, in place of any other.</summary>
    public void Keep() => Document?.Write(Encoding.UTF8.GetBytes(ToJson().ToJsonString()));

    /// <summary>The match kept, or none; a file that does not read as one is set aside.</summary>
    public static KeptMatch? Read()
    {
        if (Document is not { } document || document.Read() is not { } bytes) return null;
        try
        {
            return Parse(JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("it is not a JSON object"));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            document.SetAside(e.Message);
            return null;
        }
    }

    /// <summary>Forgets the kept match: it is over, or the service does not know it.</summary>
    public static void Forget() => Document?.Delete();

    /// <summary>Writes the match's terms and faces into the match configuration, as its lobby did when it was bought.</summary>
    public void Configure()
    {
        GameManager.SetUp(Marrowdice.Rules.MatchKind.Cash);
        GameManager.GameType = Seats;
        GameManager.GameTime = Minutes;
        GameManager.PoolValue = Fee;
        GameManager.DistributedPrize = [.. Prizes];
        GameManager.GameId = Slot;
        GameManager.MatchId = Match.MatchId;
    }

    private static KeptDocument? Document => World.Current.Kept?.Document(FileName, MaxBytes);

    private JsonObject ToJson() => new()
    {
        ["backend"] = Backend,
        ["account"] = Account,
        ["slot"] = Slot,
        ["matchId"] = Match.MatchId,
        ["clientSeed"] = Match.ClientSeed,
        ["seedHash"] = Match.SeedHash,
        ["startsAt"] = Match.StartsAtMs,
        ["seats"] = new JsonArray([.. Match.Seats.Select(s => new JsonObject
        {
            ["seat"] = s.Seat, ["name"] = s.Name, ["avatar"] = s.Avatar, ["uId"] = s.UId, ["computer"] = s.Computer,
        })]),
        ["seatCount"] = Seats,
        ["minutes"] = Minutes,
        ["fee"] = Fee,
        ["prizes"] = new JsonArray([.. Prizes.Select(p => JsonValue.Create(p))]),
    };

    // Every member must be there with its type, and the terms must be ones a lobby writes.
    private static KeptMatch Parse(JsonObject json)
    {
        var match = new JoinedMatch(Text(json, "matchId"), [.. Array(json, "seats").Select(SeatOf)], Text(json, "seedHash"), Value<long>(json, "startsAt"),
            Text(json, "clientSeed"));
        var kept = new KeptMatch(Text(json, "backend"), Text(json, "account"), Text(json, "slot"), match, Value<int>(json, "seatCount"),
            Value<float>(json, "minutes"), Value<decimal>(json, "fee"), [.. Array(json, "prizes").Select(p => p!.GetValue<decimal>())]);
        if (!match.Live || match.MatchId.Length == 0 || match.ClientSeed.Length == 0 || kept.Account.Length == 0 || kept.Seats is < 2 or > 4
            || !(kept.Minutes > 0) || kept.Prizes.Length != 4)
            throw new InvalidDataException("it does not hold a match the game plays");
        return kept;
    }

    private static SeatFace SeatOf(JsonNode? node)
    {
        var seat = node as JsonObject ?? throw new InvalidDataException("a seat is not an object");
        return new SeatFace(Value<int>(seat, "seat"), Text(seat, "name"), Value<int>(seat, "avatar"), Text(seat, "uId"), Value<bool>(seat, "computer"));
    }

    private static string Text(JsonObject json, string member) => Value<string>(json, member);

    private static T Value<T>(JsonObject json, string member) =>
        json[member] is JsonValue value && value.TryGetValue<T>(out var v) ? v : throw new InvalidDataException($"\"{member}\" is missing or not a {typeof(T).Name}");

    private static JsonArray Array(JsonObject json, string member) =>
        json[member] as JsonArray ?? throw new InvalidDataException($"\"{member}\" is missing or not a list");
}
