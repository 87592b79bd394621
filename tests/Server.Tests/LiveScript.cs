using System.Text.Json.Nodes;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>
/// A scripted player of one live match: it joins (and, while its ticket waits for a table, looks at the search), then
/// acts as soon as the service lets it (rolling, moving the first piece the answer offers) and otherwise moves the
/// service's clock on to the answer's next moment. It keeps every input the service took, with the service's time, and
/// the last answer.
/// </summary>
public sealed class LiveScript(ServiceClient client, TestService service, string token)
{
    public const string ClientSeed = "00112233445566778899aabbccddeeff";

    public string Token => token;
    public string Slot { get; private set; } = "";
    public string MatchId { get; private set; } = "";
    public string TicketId { get; private set; } = "";

    /// <summary>The seat the service gave this player.</summary>
    public int Seat { get; private set; }
    public JsonObject Joined { get; private set; } = new();
    public Reply Last { get; private set; } = null!;
    public List<(long AtMs, string Kind, int Piece)> Taken { get; } = new();

    public JsonNode State => Last.Data!["state"]!;
    public bool Over => State["over"]!.GetValue<bool>();
    public bool YourTurn => State["yourTurn"]!.GetValue<bool>();
    public int Progress(int seat, int k) => State["progress"]![seat]![k]!.GetValue<int>();
    public int[] Movable => State["movable"]!.AsArray().Select(p => p!.GetValue<int>()).ToArray();
    public long StartsAt => (Joined["startsAt"] ?? Last.Data!["startsAt"])!.GetValue<long>();

    /// <summary>Takes up a match joined elsewhere.</summary>
    public void Follow(string matchId)
    {
        MatchId = matchId;
        Joined = new JsonObject();
        Taken.Clear();
    }

    /// <summary>Buys a ticket; the match id once it is seated at a table, empty while it waits.</summary>
    public async Task<string> JoinAsync(string slot, string? clientSeed = ClientSeed)
    {
        var reply = await client.MemberAsync("joinmatch", token, clientSeed is null ? new { gsId = slot } : new { gsId = slot, clientSeed });
        Assert.Equal("Match joined", reply.Message);
        Slot = slot;
        Taken.Clear();
        TicketId = reply.Data!["ticketId"]!.GetValue<string>();
        Seated(reply.Data!.AsObject());
        return MatchId;
    }

    /// <summary>Looks at the ticket's search: what it has found, and its table once seated.</summary>
    public async Task<JsonObject> SearchAsync()
    {
        var reply = await SendAsync("search", new { ticketId = TicketId });
        var data = reply.Data!.AsObject();
        Seated(data);
        return data;
    }

    private void Seated(JsonObject data)
    {
        Joined = data;
        MatchId = data["matchId"]?.GetValue<string>() ?? "";
        Seat = data["seat"]?.GetValue<int>() ?? 0;
    }

    public Task<Reply> SendAsync(string path, object body) => client.SendAsync("/api/v1/match/" + path, token, System.Text.Json.JsonSerializer.Serialize(body));

    public async Task<Reply> StateAsync(long since = 0) => Last = await SendAsync("state", new { matchId = MatchId, since });

    public async Task<Reply> RollAsync() => Keep(await SendAsync("roll", new { matchId = MatchId }), "roll", -1);

    public async Task<Reply> MoveAsync(int piece) => Keep(await SendAsync("move", new { matchId = MatchId, piece }), "move", piece);

    public async Task<Reply> LeaveAsync() => Keep(await SendAsync("leave", new { matchId = MatchId }), "leave", -1);

    /// <summary>Moves the service's clock to the answer's next moment (or on by a second when it names none).</summary>
    public void Wait()
    {
        var now = service.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var next = Last.Data!["nextAt"]?.GetValue<long>() ?? now + 1000;
        service.Clock.Advance(TimeSpan.FromMilliseconds(Math.Max(1, next - now)));
    }

    public void AdvanceSeconds(double seconds) => service.Clock.Advance(TimeSpan.FromMilliseconds(Math.Round(seconds * 1000)));

    /// <summary>Plays on, acting at once whenever the player may, until the match is over or the stop says so.</summary>
    /// <param name="pick">Which of the movable pieces to move; the first unless told.</param>
    public async Task PlayAsync(Func<LiveScript, bool>? stop = null, Func<LiveScript, int>? pick = null)
    {
        await StateAsync();
        if (service.Clock.GetUtcNow().ToUnixTimeMilliseconds() < StartsAt) service.Clock.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(StartsAt));
        await StateAsync();
        for (var step = 0; step < 20_000 && !Over; step++)
        {
            if (stop?.Invoke(this) == true) return;
            if (!YourTurn) Wait();
            else if (Movable.Length > 0) await MoveAsync(pick?.Invoke(this) ?? Movable[0]);
            else await RollAsync();
            await StateAsync();
        }
        Assert.True(Over, "the match ended");
    }

    private Reply Keep(Reply reply, string kind, int piece)
    {
        if (reply.Body["code"]?.GetValue<string>() == "ok")
            Taken.Add((service.Clock.GetUtcNow().ToUnixTimeMilliseconds() - StartsAt, kind, piece));
        if (reply.Data is not null) Last = reply;
        return reply;
    }
}
