using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Server.Bench;

/// <summary>
/// One simulated player of the tables run, a client of the protocol as the game is: it signs in by device, buys a
/// ticket for the slot and asks "search" every half second until its table is found, follows the match over the push
/// hub, and plays its own seat at a person's pace; then the next match.
/// </summary>
public sealed class TablePlayer(Uri address, string deviceId, string slot, TableTally tally) : IDisposable
{
    // An idle connection is let go before the service's 15 s keep-alive would close it: a request sent on one as the
    // service closes it is lost.
    private readonly HttpClient _http = new(new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(10) })
    {
        BaseAddress = address, Timeout = TimeSpan.FromSeconds(30),
    };
    private string _token = "";

    public string Token => _token;

    public Uri Address => address;

    public async Task PlayAsync(int matches)
    {
        try
        {
            _token = (await PostAsync("api/v1/auth/getdeviceId", new JsonObject { ["deviceId"] = deviceId }))?["data"]?.GetValue<string>() ?? "";
            if (_token.Length == 0) return;
            var started = Stopwatch.GetTimestamp();
            var played = 0;
            for (var i = 0; i < matches; i++)
            {
                // A look at the results before the next search.
                if (i > 0) await Task.Delay(TableMatch.Think());
                if (await SeatAsync() is not { } seated) return;
                await using var match = new TableMatch(this, seated, tally);
                if (!await match.PlayAsync()) return;
                played++;
            }
            tally.Span(played, Stopwatch.GetElapsedTime(started));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or JsonException)
        {
            tally.Error("request failed", e.Message);
        }
    }

    // A ticket for the slot, then the search until the table is found: the match, the player's seat and the persons' seats.
    private async Task<JsonNode?> SeatAsync()
    {
        var asked = Stopwatch.GetTimestamp();
        var joined = await PostAsync("api/v1/member/joinmatch", new JsonObject { ["gsId"] = slot, ["clientSeed"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) });
        tally.Joined(Stopwatch.GetElapsedTime(asked));
        if (joined?["message"]?.GetValue<string>() != "Match joined")
        {
            tally.Error("join refused", joined?.ToJsonString());
            return null;
        }
        var data = joined["data"]!;
        var ticket = data["ticketId"]!.GetValue<string>();
        var waited = Stopwatch.StartNew();
        while (data["matchId"] is null)
        {
            if (waited.Elapsed > TimeSpan.FromMinutes(1))
            {
                tally.Error("search never ended", ticket);
                return null;
            }
            await Task.Delay(500);
            var found = await PostAsync("api/v1/match/search", new JsonObject { ["ticketId"] = ticket });
            if (found?["code"]?.GetValue<string>() is not ("searching" or "ok"))
            {
                tally.Error("search refused", found?.ToJsonString());
                return null;
            }
            data = found["data"]!;
        }
        return data;
    }

    /// <summary>Posts a request with the session token; null (and an error counted) when it fails or is not answered with 200.</summary>
    public async Task<JsonNode?> PostAsync(string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (_token.Length > 0) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        try
        {
            using var response = await _http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            if (response.IsSuccessStatusCode) return JsonNode.Parse(text);
            tally.Error($"HTTP {(int)response.StatusCode}", $"{path}: {text}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            tally.Error("request failed", $"{path}: {e.Message} {e.InnerException?.Message}");
        }
        return null;
    }

    public void Dispose() => _http.Dispose();
}
