/*
 * Adds one report's two flags to the player's row for the day; the route sits on the member group,
 * whose filter supplies the player that Member.Of reads.
 */
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.AdEvents;

/// <summary>"addad": counts the advertisements a player was shown and tapped, per UTC day. Nothing is paid for them.</summary>
public static class AdEventApi
{
    public static void MapAdEventApi(this IEndpointRouteBuilder app) =>
        Routes.Member(app).MapPost("addad", async (HttpContext http, Database database, TimeProvider time) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request, "show", "click");
            if (refusal is not null) return refusal;
            var (show, click) = (body!.Required("show"), body.Required("click"));
            // Members are compared as texts: a JSON 1 arrives as "1" and passes, 1.0 does not.
            if (show is not ("0" or "1") || click is not ("0" or "1")) return Answer.Message("show and click must be 0 or 1");
            // Insert and addition are one statement, so simultaneous reports both count. A row at
            // 3 shows and 1 click becomes 4 and 1 after show 1, click 0.
            await database.ExecuteAsync(
                """
                INSERT INTO ad_events (player_id, day, shows, clicks) VALUES (@player, @day, @shows, @clicks)
                ON CONFLICT (player_id, day) DO UPDATE SET shows = ad_events.shows + excluded.shows, clicks = ad_events.clicks + excluded.clicks
                """,
                new { player = Member.Of(http).PlayerId, day = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd"), shows = show == "1" ? 1 : 0, clicks = click == "1" ? 1 : 0 });
            return Answer.Message("Data added");
        });
}
