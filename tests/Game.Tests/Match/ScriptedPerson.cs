using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Tests.Match;

/// <summary>
/// Another person at the game's table, played by the test through the service's own protocol: it buys a ticket and
/// looks at its search, or meets the game in a room, and acts at once whenever its seat may (rolling, or moving the
/// first piece it may move).
/// </summary>
public sealed class ScriptedPerson(HttpClient http, string token, string uid, string name)
{
    public string Uid => uid;
    public string Name => name;
    public string TicketId { get; private set; } = "";
    public string MatchId { get; private set; } = "";
    public int Seat { get; private set; } = -1;
    public int Inputs { get; private set; }

    /// <summary>How often it looked at the match's state.</summary>
    public int Looks { get; private set; }

    public static async Task<ScriptedPerson> SignInAsync(HttpClient http)
    {
        var signIn = await SendAsync(http, "/api/v1/auth/getdeviceId", null, new { deviceId = Guid.NewGuid().ToString("N") });
        var token = signIn["data"]!.GetValue<string>();
        var profile = (await SendAsync(http, "/api/v1/member/getprofile", token, new { }))["data"]![0]!;
        return new ScriptedPerson(http, token, profile["uId"]!.GetValue<string>(), profile["firstName"]!.GetValue<string>());
    }

    public async Task JoinAsync(string slot)
    {
        var joined = await SendAsync(http, "/api/v1/member/joinmatch", token, new { gsId = slot, clientSeed = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) });
        Assert.Equal("Match joined", joined["message"]!.GetValue<string>());
        TicketId = joined["data"]!["ticketId"]!.GetValue<string>();
    }

    /// <summary>A room request (create, join, start, look); once the room has started, its match is this person's to play.</summary>
    public async Task<JsonNode> RoomAsync(string path, object body)
    {
        var answer = await SendAsync(http, "/api/v1/member/" + path, token, body);
        if (answer["data"]?["matchId"]?.GetValue<string>() is { Length: > 0 } matchId) (MatchId, Seat) = (matchId, answer["data"]!["match"]!["seat"]!.GetValue<int>());
        return answer;
    }

    /// <summary>Looks at the ticket's search until it is seated (the caller moves the service's clock).</summary>
    public async Task<bool> SeatedAsync()
    {
        if (MatchId.Length > 0) return true;
        var data = (await SendAsync(http, "/api/v1/match/search", token, new { ticketId = TicketId }))["data"]!;
        if (data["matchId"]?.GetValue<string>() is not { } matchId) return false;
        (MatchId, Seat) = (matchId, data["seat"]!.GetValue<int>());
        return true;
    }

    /// <summary>The same, for the game's thread, which must not go on elsewhere after a wait (its engine world is its own).</summary>
    public JsonNode Act() => Task.Run(ActAsync).GetAwaiter().GetResult();

    /// <summary>Acts when its seat may; the match's state as this person sees it.</summary>
    public async Task<JsonNode> ActAsync()
    {
        Looks++;
        var state = (await SendAsync(http, "/api/v1/match/state", token, new { matchId = MatchId, since = 1_000_000 }))["data"]!["state"]!;
        if (!state["yourTurn"]!.GetValue<bool>()) return state;
        var movable = state["movable"]!.AsArray();
        var answer = movable.Count > 0
            ? await SendAsync(http, "/api/v1/match/move", token, new { matchId = MatchId, piece = movable[0]!.GetValue<int>() })
            : await SendAsync(http, "/api/v1/match/roll", token, new { matchId = MatchId });
        if (answer["code"]!.GetValue<string>() == "ok") Inputs++;
        return state;
    }

    private static async Task<JsonNode> SendAsync(HttpClient http, string path, string? token, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
