using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Sends a followed match's new events to the group of each seat followed here (every seat sees every event, with the
/// state as that seat sees it): after each input this instance takes, and on this instance's own timer at the match's
/// next moment (the computer seats' turns, countdowns, the clock). Inputs taken by another instance reach the groups
/// at the next timed push; after a reconnect the client catches up with "state".
/// </summary>
public sealed class MatchPush(IHubContext<MatchHub> hub, LiveRecords records, LiveMatches live, TimeProvider time, ILogger<MatchPush> log) : IDisposable
{
    private readonly ConcurrentDictionary<string, Followed> _matches = new();
    private readonly ConcurrentDictionary<string, (string MatchId, int Seat)> _connections = new();

    /// <summary>The hub group of a seat's followers.</summary>
    public static string GroupOf(string matchId, int seat) => $"{matchId}/{seat}";

    public async Task<MatchAnswer> FollowAsync(string connectionId, LiveRecord record, int seat)
    {
        _connections[connectionId] = (record.Id, seat);
        var followed = _matches.GetOrAdd(record.Id, id => new Followed(id));
        Interlocked.Increment(ref followed.Followers[seat]);
        var answer = await live.StateOfSeatAsync(record, seat, 0, time.GetUtcNow().ToUnixTimeMilliseconds());
        Schedule(followed, answer.data);
        return answer;
    }

    public void Forget(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var seen) || !_matches.TryGetValue(seen.MatchId, out var followed)) return;
        Interlocked.Decrement(ref followed.Followers[seen.Seat]);
        if (followed.Followers.Any(n => n > 0)) return;
        _matches.TryRemove(seen.MatchId, out _);
        followed.Timer?.Dispose();
    }

    /// <summary>Sends the match's events not sent yet, when anyone here follows it.</summary>
    public async Task PushAsync(string matchId)
    {
        if (!_matches.TryGetValue(matchId, out var followed)) return;
        // One push of a match at a time, so that each event goes out once and in order.
        await followed.Turn.WaitAsync();
        try
        {
            var record = await records.LoadAsync(matchId);
            if (record is null) return;
            var sent = Volatile.Read(ref followed.Sent);
            // One moment for every seat, so that each is sent the same events.
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            MatchData? last = null;
            for (var seat = 0; seat < followed.Followers.Length; seat++)
            {
                if (Volatile.Read(ref followed.Followers[seat]) <= 0) continue;
                var answer = await live.StateOfSeatAsync(record, seat, sent, now);
                if (answer.data is not { } data) continue;
                if (data.events.Length > 0 || data.state.over) await hub.Clients.Group(GroupOf(matchId, seat)).SendAsync("Match", data);
                last = data;
            }
            if (last is null) return;
            if (last.events.Length > 0) Volatile.Write(ref followed.Sent, last.events[^1].seq);
            Schedule(followed, last);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Could not push match {MatchId}", matchId);
        }
        finally
        {
            followed.Turn.Release();
        }
    }

    public void Dispose()
    {
        foreach (var followed in _matches.Values) followed.Timer?.Dispose();
    }

    private void Schedule(Followed followed, MatchData? data)
    {
        if (data?.events.Length > 0) Volatile.Write(ref followed.Sent, Math.Max(followed.Sent, data.events[^1].seq));
        followed.Timer?.Dispose();
        if (data?.nextAt is not { } next) return;
        var due = TimeSpan.FromMilliseconds(Math.Max(0, next - time.GetUtcNow().ToUnixTimeMilliseconds()));
        followed.Timer = time.CreateTimer(_ => _ = PushAsync(followed.MatchId), null, due, Timeout.InfiniteTimeSpan);
    }

    private sealed class Followed(string matchId)
    {
        public readonly string MatchId = matchId;
        public readonly int[] Followers = new int[4];
        public int Sent;
        public ITimer? Timer;
        public readonly SemaphoreSlim Turn = new(1, 1);
    }
}
