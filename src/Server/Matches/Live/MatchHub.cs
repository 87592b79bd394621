using Marrowdice.Server.Accounts;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// The push channel: a client connects with its session token (the "access_token" query value, or the bearer
/// header), calls "Follow" with its match id and then receives "Match" messages with the same data as the match
/// endpoints' answers, holding the events it has not been sent yet.
/// </summary>
public sealed class MatchHub(Sessions sessions, LiveRecords records, MatchPush push) : Hub
{
    public override async Task OnConnectedAsync()
    {
        var http = Context.GetHttpContext();
        var token = http is null ? "" : http.Request.Query["access_token"].ToString() is { Length: > 0 } query ? query : MemberFilter.TokenOf(http.Request);
        if (token.Length == 0 || await sessions.FindPlayerAsync(token) is not { } player)
        {
            Context.Abort();
            return;
        }
        Context.Items[typeof(Member)] = new Member(player);
        await base.OnConnectedAsync();
    }

    /// <summary>Joins the match's group; the answer is the match as it stands, every event so far included.</summary>
    public async Task<MatchAnswer> Follow(string matchId)
    {
        var member = (Member)Context.Items[typeof(Member)]!;
        var record = await records.LoadAsync(matchId);
        if (record is null) return new MatchAnswer(MatchMessages.UnknownMatch.Message, MatchMessages.UnknownMatch.Code);
        var seat = record.SeatOf(member.PlayerId);
        if (seat < 0) return new MatchAnswer(MatchMessages.NotYourMatch.Message, MatchMessages.NotYourMatch.Code);
        await Groups.AddToGroupAsync(Context.ConnectionId, MatchPush.GroupOf(matchId, seat));
        return await push.FollowAsync(Context.ConnectionId, record, seat);
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        push.Forget(Context.ConnectionId);
        return base.OnDisconnectedAsync(exception);
    }
}
