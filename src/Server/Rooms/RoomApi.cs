using System.Globalization;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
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
            if (slot is not { Length: > 0 } && body["seats"] is { } text && !(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seats) && seats is >= 2 and <= 4))
                return Answer.BadRequest("seats must be 2, 3 or 4");
            return Reply(await rooms.CreateAsync(Member.Of(http), seats, slot));
        });
        member.MapPost("joinroom", (HttpContext http, RoomBook rooms) => WithCode(http, code => rooms.JoinAsync(Member.Of(http), code)));
        member.MapPost("room", (HttpContext http, RoomBook rooms) => WithCode(http, code => rooms.StateAsync(Member.Of(http), code)));
        member.MapPost("leaveroom", (HttpContext http, RoomBook rooms) => WithCode(http, code => rooms.LeaveAsync(Member.Of(http), code)));

        var match = app.MapGroup(LiveMatchApi.Base).AddEndpointFilter<MemberFilter>();
        match.MapPost("react", async (HttpContext http, Reactions reactions) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request, "matchId", "picture");
            if (refusal is not null) return refusal;
            if (!int.TryParse(body!.Required("picture"), NumberStyles.None, CultureInfo.InvariantCulture, out var picture) || picture >= Reactions.Pictures)
                return Answer.BadRequest($"picture must be 0 to {Reactions.Pictures - 1}");
            return Reply(await reactions.SendAsync(Member.Of(http), body.Required("matchId"), picture));
        });
        match.MapPost("reactions", async (HttpContext http, Reactions reactions) =>
        {
            var (body, refusal) = await RequestBody.ReadAsync(http.Request, "matchId");
            if (refusal is not null) return refusal;
            long since = 0;
            if (body!["since"] is { } text && !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out since))
                return Answer.BadRequest("since must be a reaction's number");
            return Reply(await reactions.ListAsync(Member.Of(http), body.Required("matchId"), since));
        });
    }

    private static async Task<IResult> WithCode(HttpContext http, Func<string, Task<(string, RoomData?)>> work)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "code");
        if (refusal is not null) return refusal;
        // A code that cannot be one is answered as one that names no room: nothing tells a guesser which part was wrong.
        return RoomCode.Normal(body!.Required("code")) is { } code ? Reply(await work(code)) : Answer.Message(RoomBook.NoRoom);
    }

    private static IResult Reply<T>((string Message, T? Data) answer) where T : class =>
        answer.Data is null ? Answer.Message(answer.Message) : Answer.WithData(answer.Message, answer.Data);
}
