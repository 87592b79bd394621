/*
 * Maps HTTP posts onto LiveMatches and MatchQueue, with one filter on the whole group. The four
 * play endpoints go through Handle, which reads the body, refuses an unusable one before any work,
 * runs the work and then tells MatchPush about an "ok" answer. The two ticket endpoints read and
 * check their body themselves, because they answer with SearchAnswer and push nothing from here. A
 * refusal by the match's rules is an ordinary answer with its own code, not an HTTP error.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// The live match endpoints under /api/v1/match/: "search" (a ticket's table) and "giveup", "state", "roll", "move" and "leave",
/// POSTs of JSON with the bearer token, and the push hub at /api/v1/match/hub.
/// </summary>
public static class LiveMatchApi
{
    public const string Base = "/api/v1/match";

    public static void MapLiveMatchApi(this IEndpointRouteBuilder app)
    {
        var match = app.MapGroup(Base).AddEndpointFilter<MemberFilter>();
        match.MapPost("state", (HttpContext http, LiveMatches live) =>
            Handle(http, LiveJson.Default.StateRequest, r => r.matchId, r => live.StateAsync(Member.Of(http), r.matchId, r.since)));
        match.MapPost("roll", (HttpContext http, LiveMatches live) =>
            Handle(http, LiveJson.Default.RollRequest, r => r.matchId, r => live.InputAsync(Member.Of(http), r.matchId, RecordedKind.Roll)));
        // A piece of 4 or -1 turns the match id into null, which Handle refuses, so InputAsync
        // never gets -1, its mark for "no piece", with a move.
        match.MapPost("move", (HttpContext http, LiveMatches live) =>
            Handle(http, LiveJson.Default.MoveRequest, r => r.piece is >= 0 and < 4 ? r.matchId : null,
                r => live.InputAsync(Member.Of(http), r.matchId, RecordedKind.Move, r.piece)));
        match.MapPost("leave", (HttpContext http, LiveMatches live) =>
            Handle(http, LiveJson.Default.LeaveRequest, r => r.matchId, r => live.InputAsync(Member.Of(http), r.matchId, RecordedKind.Leave)));
        match.MapPost("search", async (HttpContext http, MatchQueue queue) =>
        {
            var request = await ReadAsync(http, LiveJson.Default.SearchRequest);
            if (string.IsNullOrEmpty(request?.ticketId)) return BadRequest();
            return Results.Json(await queue.SearchAsync(Member.Of(http), request.ticketId), LiveJson.Default.SearchAnswer);
        });
        match.MapPost("giveup", async (HttpContext http, MatchQueue queue) =>
        {
            var request = await ReadAsync(http, LiveJson.Default.SearchRequest);
            if (string.IsNullOrEmpty(request?.ticketId)) return BadRequest();
            return Results.Json(await queue.GiveUpAsync(Member.Of(http), request.ticketId), LiveJson.Default.SearchAnswer);
        });
        // Mapped on app, outside the group, so it needs the full path and the group's filter does
        // not cover it.
        app.MapHub<MatchHub>(Base + "/hub");
    }

    // A body that is not the endpoint's request (or names no match, or a piece outside 0 to 3) is a 400.
    private static async Task<IResult> Handle<T>(HttpContext http, JsonTypeInfo<T> type, Func<T, string?> valid, Func<T, Task<MatchAnswer>> work)
        where T : class
    {
        var request = await ReadAsync(http, type);
        if (request is null || string.IsNullOrEmpty(valid(request))) return BadRequest();
        var answer = await work(request);
        // An unknown match, or one the member has no seat at, has no data; other refusals carry
        // data but a different code. The push is awaited, so it finishes before the caller gets
        // the answer.
        if (answer.data is not null && answer.code == "ok") await http.RequestServices.GetRequiredService<MatchPush>().ChangedAsync(answer.data.matchId);
        return Results.Json(answer, LiveJson.Default.MatchAnswer);
    }

    /// <summary>
    /// Null stands for malformed JSON and for a body that is the literal null; a cancelled read
    /// still throws.
    /// </summary>
    private static async Task<T?> ReadAsync<T>(HttpContext http, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync(http.Request.Body, type, http.RequestAborted);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IResult BadRequest() =>
        Results.Json(new MatchAnswer("The request is not one this endpoint takes", "bad-request"), LiveJson.Default.MatchAnswer, statusCode: StatusCodes.Status400BadRequest);
}
