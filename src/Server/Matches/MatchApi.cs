using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;

namespace Marrowdice.Server.Matches;

/// <summary>"joinmatch" (the ticket), "addperfor" (its result) and "getperfor" (the results so far).</summary>
public static class MatchApi
{
    public static void MapMatchApi(this IEndpointRouteBuilder app)
    {
        var member = Routes.Member(app);
        member.MapPost("joinmatch", Join);
        member.MapPost("addperfor", Report);
        member.MapPost("getperfor", async (HttpContext http, MatchBook book) =>
        {
            var (_, refusal) = await RequestBody.ReadAsync(http.Request);
            return refusal ?? Answer.WithData("performance get successfully", await book.HistoryAsync(Member.Of(http)));
        });
    }

    private static async Task<IResult> Join(HttpContext http, MatchBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "gsId");
        if (refusal is not null) return refusal;
        var (message, matchId) = await book.JoinAsync(Member.Of(http), body!.Required("gsId"));
        return matchId is null ? Answer.Message(message) : Answer.WithData(message, new { matchId });
    }

    private static async Task<IResult> Report(HttpContext http, MatchBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "win", "lose", "draw", "leave", "amount", "position", "players", "gsId", "matchId");
        if (refusal is not null) return refusal;
        var (report, problem) = MatchReport.Read(body!);
        if (report is null) return Answer.BadRequest(problem!);
        return Answer.Message(await book.ReportAsync(Member.Of(http), report));
    }
}
