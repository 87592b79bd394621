using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Sends a followed match's new events to its group: after each input this instance takes, and on this instance's
/// own timer at the match's next moment (the computer seats' turns, countdowns, the clock). Inputs taken by another
/// instance reach the group at the next timed push; after a reconnect the client catches up with "state".
/// </summary>
public sealed class MatchPush(IHubContext<MatchHub> hub, LiveRecords records, LiveMatches live, TimeProvider time, ILogger<MatchPush> log) : IDisposable
{
    private readonly ConcurrentDictionary<string, Followed> _matches = new();
    private readonly ConcurrentDictionary<string, string> _connections = new();

    public async Task<MatchAnswer> FollowAsync(string connectionId, LiveRecord record)
    {
        _connections[connectionId] = record.Id;
        var followed = _matches.GetOrAdd(record.Id, id => new Followed(id));
        Interlocked.Increment(ref followed.Followers);
        var answer = await live.StateAsync(new Accounts.Member(record.PlayerId), record.Id, 0);
        Schedule(followed, answer.data);
        return answer;
    }

    public void Forget(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var matchId) || !_matches.TryGetValue(matchId, out var followed)) return;
        if (Interlocked.Decrement(ref followed.Followers) > 0) return;
        _matches.TryRemove(matchId, out _);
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
            var answer = await live.StateAsync(new Accounts.Member(record.PlayerId), matchId, Volatile.Read(ref followed.Sent));
            if (answer.data is not { } data) return;
            if (data.events.Length > 0 || data.state.over)
            {
                Volatile.Write(ref followed.Sent, data.events.Length > 0 ? data.events[^1].seq : followed.Sent);
                await hub.Clients.Group(matchId).SendAsync("Match", data);
            }
            Schedule(followed, data);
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
        public int Followers;
        public int Sent;
        public ITimer? Timer;
        public readonly SemaphoreSlim Turn = new(1, 1);
    }
}
