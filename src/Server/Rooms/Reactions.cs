using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Rooms;

/// <summary>One quick reaction: its number in the service, the seat that sent it, the picture, and when (Unix ms).</summary>
public sealed record Reaction(long id, int seat, int picture, long at);

/// <summary>A reaction as the push channel carries it, with its match.</summary>
public sealed record ReactionPush(string matchId, Reaction reaction);

/// <summary>The push channel writes its messages from types known at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(ReactionPush))]
public sealed partial class ReactionJson : JsonSerializerContext;

/// <summary>
/// Quick reactions in a live match: a seated person sends one of the match's reaction pictures, at most one every
/// <see cref="Spacing"/>, and everyone following the match gets it through the push channel or by asking.
/// </summary>
public sealed class Reactions(Database database, LiveRecords records, LiveMatches live, IHubContext<MatchHub> hub, TimeProvider time)
{
    public const string Sent = "Reaction sent";
    public const string Listed = "Reactions";
    public const string TooSoon = "One reaction every 3 seconds";

    /// <summary>The pictures a match shows (the captured, the capturing and the finishing one).</summary>
    public const int Pictures = 3;

    public static readonly TimeSpan Spacing = TimeSpan.FromSeconds(3);

    /// <summary>The name of the push channel's message that carries a reaction.</summary>
    public const string PushName = "Reaction";

    private const int ListedAtMost = 50;

    public async Task<(string Message, Reaction? Sent)> SendAsync(Member member, string matchId, int picture)
    {
        var (seat, refusal) = await SeatAsync(member, matchId);
        if (refusal is not null) return (refusal, null);
        var record = await records.LoadAsync(matchId);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var match = await live.ComputeAsync(record!, now);
        match.Release();
        if (match.Over) return (MatchMessages.Over.Message, null);
        var reaction = await database.WriteAsync<Reaction?>(async (connection, transaction) =>
        {
            // Moves the seat's last time only when the spacing has passed: the one write that decides, on any instance.
            var taken = await connection.ExecuteAsync(
                """
                INSERT INTO reaction_seats (match_id, seat, last_at) VALUES (@matchId, @seat, @now)
                ON CONFLICT (match_id, seat) DO UPDATE SET last_at = excluded.last_at WHERE reaction_seats.last_at <= @ready
                """, new { matchId, seat, now, ready = now - (long)Spacing.TotalMilliseconds }, transaction);
            if (taken == 0) return null;
            var id = await connection.ExecuteScalarAsync<long>(
                "INSERT INTO match_reactions (match_id, seat, picture, at) VALUES (@matchId, @seat, @picture, @now) RETURNING id",
                new { matchId, seat, picture, now }, transaction);
            return new Reaction(id, seat, picture, now);
        });
        if (reaction is null) return (TooSoon, null);
        // Each seat's followers have a group of their own.
        await hub.Clients.Groups([.. Enumerable.Range(0, 4).Select(s => MatchPush.GroupOf(matchId, s))]).SendAsync(PushName, new ReactionPush(matchId, reaction));
        return (Sent, reaction);
    }

    /// <summary>The match's reactions after the one numbered <paramref name="since"/>, oldest first, the latest fifty at most.</summary>
    public async Task<(string Message, Reaction[]? Reactions)> ListAsync(Member member, string matchId, long since)
    {
        var (_, refusal) = await SeatAsync(member, matchId);
        if (refusal is not null) return (refusal, null);
        await using var connection = await database.OpenAsync();
        var rows = await connection.QueryAsync<(long Id, long Seat, long Picture, long At)>(
            $"SELECT id, seat, picture, at FROM match_reactions WHERE match_id = @matchId AND id > @since ORDER BY id DESC LIMIT {ListedAtMost}",
            new { matchId, since });
        return (Listed, [.. rows.Reverse().Select(r => new Reaction(r.Id, (int)r.Seat, (int)r.Picture, r.At))]);
    }

    private async Task<(int Seat, string? Refusal)> SeatAsync(Member member, string matchId)
    {
        if (await records.LoadAsync(matchId) is not { } record) return (-1, MatchMessages.UnknownMatch.Message);
        var seat = record.SeatOf(member.PlayerId);
        return seat < 0 ? (-1, MatchMessages.NotYourMatch.Message) : (seat, null);
    }
}
