/*
 * Maps the HTTP endpoints for rooms and for reactions in a live match, and registers the
 * singletons behind them, RoomBook and Reactions. A handler reads the body, answers at once when a
 * field is malformed, and otherwise passes the member and the parsed values on. WithCode does the
 * shared part for the endpoints that take a room code, and Reply turns a message with optional
 * data into the HTTP answer.
 */
using System.Globalization;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Matches.Live;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Rooms;

/// <summary>
/// The rooms' endpoints on the member base ("createroom", "joinroom", "room", "leaveroom", "startroom") and the
/// quick reactions' beside the live match's ("react", "reactions").
/// </summary>
public static class RoomApi
{
    public static IServiceCollection AddRooms(this IServiceCollection services)
    {
        // Lets the hub's JSON protocol find the generated metadata for ReactionPush, which
        // Reactions sends to a match's followers.
        services.Configure<JsonHubProtocolOptions>(json => json.PayloadSerializerOptions.TypeInfoResolverChain.Add(ReactionJson.Default));
        return services.AddSingleton<RoomBook>().AddSingleton<Reactions>();
    }

    public static void MapRoomApi(this IEndpointRouteBuilder app)
    {
        var member = Routes.Member(app);
        member.MapPost("createroom", async (HttpContext http, RoomBook rooms) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request);
            if (refusal is not null) return refusal;
            var slot = body!["gsId"];
            var seats = 2;
            // With a gsId the seats text is not read, as CreateAsync takes the slot's own count;
            // with neither, the room has 2. NumberStyles.None takes digits only: "3" passes, "+3"
            // and " 3" do not parse, and "5" fails the range.
            if (slot is not { Length: > 0 } && body["seats"] is { } text && !(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seats) && seats is >= 2 and <= 4))
                return Answer.BadRequest("seats must be 2, 3 or 4");
            if (!ClientSeedOf(body, out var clientSeed)) return BadClientSeed;
            return Reply(await rooms.CreateAsync(Member.Of(http), seats, slot, clientSeed));
        });
        member.MapPost("joinroom", (HttpContext http, RoomBook rooms) => WithCode(http, (body, code) =>
            ClientSeedOf(body, out var clientSeed) ? rooms.JoinAsync(Member.Of(http), code, clientSeed) : null));
        member.MapPost("room", (HttpContext http, RoomBook rooms) => WithCode(http, (_, code) => rooms.StateAsync(Member.Of(http), code)));
        member.MapPost("leaveroom", (HttpContext http, RoomBook rooms) => WithCode(http, (_, code) => rooms.LeaveAsync(Member.Of(http), code)));
        // "computers" 1 gives the empty seats to the computer; without it a room with an empty seat does not start.
        member.MapPost("startroom", (HttpContext http, RoomBook rooms) => WithCode(http, (body, code) =>
            rooms.StartAsync(Member.Of(http), code, body["computers"] == "1")));

        // These routes sit under the live match's base instead of the member base, so the group
        // gets the member filter here.
        var match = app.MapGroup(LiveMatchApi.Base).AddEndpointFilter<MemberFilter>();
        match.MapPost("react", async (HttpContext http, Reactions reactions) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request, "matchId", "picture");
            if (refusal is not null) return refusal;
            // A minus sign does not parse, so only the upper bound is left to check: 0, 1 and 2
            // pass, 3 is refused.
            if (!int.TryParse(body!.Required("picture"), NumberStyles.None, CultureInfo.InvariantCulture, out var picture) || picture >= Reactions.Pictures)
                return Answer.BadRequest($"picture must be 0 to {Reactions.Pictures - 1}");
            return Reply(await reactions.SendAsync(Member.Of(http), body.Required("matchId"), picture));
        });
        match.MapPost("reactions", async (HttpContext http, Reactions reactions) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request, "matchId");
            if (refusal is not null) return refusal;
            // ListAsync returns reactions numbered above this, so a client can pass the last
            // number it holds to get just the newer ones.
            long since = 0;
            if (body!["since"] is { } text && !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out since))
                return Answer.BadRequest("since must be a reaction's number");
            return Reply(await reactions.ListAsync(Member.Of(http), body.Required("matchId"), since));
        });
    }

    // The work is none when the body is not one the endpoint takes (only a client seed can be wrong past the code).
    private static async Task<IResult> WithCode(HttpContext http, Func<RequestBody, string, Task<(string, RoomData?)>?> work)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "code");
        if (refusal is not null) return refusal;
        // A code that cannot be one is answered as one that names no room: nothing tells a guesser which part was wrong.
        if (RoomCode.Normal(body!.Required("code")) is not { } code) return Answer.Message(RoomBook.NoRoom);
        // The null tested here is the task itself, before any await: with a bad client seed
        // RoomBook is not called at all.
        return work(body, code) is { } answer ? Reply(await answer) : BadClientSeed;
    }

    /// <summary>
    /// A missing seed is valid and stays null, for which RoomBook draws 16 random bytes as hex. A
    /// given one is lower-cased before the check, and that form is what gets stored.
    /// </summary>
    private static bool ClientSeedOf(RequestBody body, out string? clientSeed)
    {
        clientSeed = body["clientSeed"]?.ToLowerInvariant();
        return clientSeed is null || MatchApi.IsClientSeed(clientSeed);
    }

    private static IResult BadClientSeed => Answer.BadRequest(MatchApi.BadClientSeed);

    /// <summary>
    /// Null data sends the message alone; the class constraint makes null mean "no data" for a
    /// room, a reaction and a list alike.
    /// </summary>
    private static IResult Reply<T>((string Message, T? Data) answer) where T : class =>
        answer.Data is null ? Answer.Message(answer.Message) : Answer.WithData(answer.Message, answer.Data);
}
