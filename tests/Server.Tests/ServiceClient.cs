using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Server.Tests;

/// <summary>One answer: its HTTP status and JSON body.</summary>
public sealed record Reply(HttpStatusCode Status, JsonObject Body)
{
    public string? Message => Body["message"]?.GetValue<string>();
    public JsonNode? Data => Body["data"];
}

/// <summary>Speaks to the service as the game's client does: POSTs of JSON objects of text members, a bearer token for members.</summary>
public sealed class ServiceClient(HttpClient http) : IDisposable
{
    public HttpClient Http => http;

    public Task<Reply> AuthAsync(string path, object body) => SendAsync("/api/v1/auth/" + path, null, Json(body));

    public Task<Reply> MemberAsync(string path, string? token, object? body = null) =>
        SendAsync("/api/v1/member/" + path, token, Json(body ?? new { }));

    /// <summary>Sends a body as it is (for bodies the service must refuse).</summary>
    public Task<Reply> SendAsync(string path, string? token, string body) => SendAsync(path, token, Encoding.UTF8.GetBytes(body));

    public Task<Reply> SendAsync(string path, string? token, byte[] body) =>
        SendAsync(path, body, token is null ? [] : [("Authorization", "Bearer " + token)]);

    /// <summary>Sends a body with headers written exactly as given.</summary>
    public async Task<Reply> SendAsync(string path, byte[] body, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        foreach (var (name, value) in headers) Assert.True(request.Headers.TryAddWithoutValidation(name, value));
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, JsonNode.Parse(text)!.AsObject());
    }

    /// <summary>Signs in by device and returns the token.</summary>
    public async Task<string> SignInAsync(string deviceId)
    {
        var reply = await AuthAsync("getdeviceId", new { deviceId });
        Assert.Equal("user find successfully", reply.Message);
        return reply.Data!.GetValue<string>();
    }

    public async Task<JsonObject> ProfileAsync(string token)
    {
        var reply = await MemberAsync("getprofile", token);
        Assert.Equal("user data get successfully", reply.Message);
        return Assert.Single(reply.Data!.AsArray())!.AsObject();
    }

    /// <summary>Joins a match of the slot and returns its id.</summary>
    public async Task<string> JoinMatchAsync(string token, string slot)
    {
        var reply = await MemberAsync("joinmatch", token, new { gsId = slot });
        Assert.Equal("Match joined", reply.Message);
        return reply.Data!["matchId"]!.GetValue<string>();
    }

    public void Dispose() => http.Dispose();

    private static string Json(object body) => JsonSerializer.Serialize(body);
}
