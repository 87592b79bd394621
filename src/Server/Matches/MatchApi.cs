/*
 * Maps the match requests onto MatchBook, which holds the rules and the database work. Each
 * handler reads the body first and returns a refusal at once, so the book is called only after the
 * input's form has passed. The player is taken from the request's context through Member.Of, not
 * from a body field.
 */
using Marrowdice.Server.Accounts;
using System.Text.RegularExpressions;
using Marrowdice.Server.Api;
using Marrowdice.Server.Matches.Live;

namespace Marrowdice.Server.Matches;

/// <summary>"joinmatch" (the ticket and its live match), "addperfor" (the client's report) and "getperfor" (the results so far).</summary>
public static partial class MatchApi
{
    public static void MapMatchApi(this IEndpointRouteBuilder app)
    {
        app.MapLiveMatchApi();
        var member = Routes.Member(app);
        member.MapPost("joinmatch", Join);
        member.MapPost("addperfor", Report);
        member.MapPost("getperfor", async (HttpContext http, MatchBook book) =>
        {
            var (_, refusal) = await RequestBody.ReadAsync(http.Request);
            return refusal ?? Answer.WithData("performance get successfully", await book.HistoryAsync(Member.Of(http)));
        });
    }

    /// <summary>
    /// The seed is optional, so it is checked by hand instead of being named to the reader; left
    /// out, it goes on as null and the book draws 16 random bytes. A refused join has no match and
    /// answers with the message alone.
    /// </summary>
    private static async Task<IResult> Join(HttpContext http, MatchBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "gsId");
        if (refusal is not null) return refusal;
        var clientSeed = body!["clientSeed"];
        if (clientSeed is not null && !IsClientSeed(clientSeed)) return Answer.BadRequest(BadClientSeed);
        var (message, match) = await book.JoinAsync(Member.Of(http), body.Required("gsId"), clientSeed?.ToLowerInvariant());
        return match is null ? Answer.Message(message) : Answer.WithData(message, match);
    }

    public const string BadClientSeed = "clientSeed must be 16 to 64 hexadecimal characters";

    /// <summary>A game's part of a match's dice: 16 to 64 hexadecimal characters.</summary>
    public static bool IsClientSeed(string text) => ClientSeed().IsMatch(text);

    /// <summary>
    /// The bounds are repeated in BadClientSeed's text; change both together.
    /// </summary>
    [GeneratedRegex("^[0-9a-fA-F]{16,64}$")]
    private static partial Regex ClientSeed();

    /// <summary>
    /// The book's verdict, agreement or refusal alike, goes back as a plain message; only an
    /// unreadable report becomes a bad request.
    /// </summary>
    private static async Task<IResult> Report(HttpContext http, MatchBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "win", "lose", "draw", "leave", "amount", "position", "players", "gsId", "matchId");
        if (refusal is not null) return refusal;
        var (report, problem) = MatchReport.Read(body!);
        if (report is null) return Answer.BadRequest(problem!);
        return Answer.Message(await book.ReportAsync(Member.Of(http), report));
    }
}
