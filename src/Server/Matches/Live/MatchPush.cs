using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Sends a followed match's new events to the group of each seat followed here (every seat sees every event, with the
/// state as that seat sees it): when any instance takes an input of it (its news reaches every instance), and on this
/// instance's own timer at the match's next moment (the computer seats' turns, countdowns, the clock). Each instance
/// with followers of a seat pushes to that seat's group; the group's shared mark lets only events not yet sent
/// through, and the group's messages reach its followers on every instance. After a reconnect a client catches up
/// with "state".
/// </summary>
public sealed class MatchPush : IDisposable
{
    private readonly ConcurrentDictionary<string, Followed> _matches = new();
    private readonly ConcurrentDictionary<string, (string MatchId, int Seat)> _connections = new();
    private readonly IHubContext<MatchHub> _hub;
    private readonly LiveMatches _live;
    private readonly LiveRecords _records;
    private readonly PushBus _bus;
    private readonly TimeProvider _time;
    private readonly ILogger<MatchPush> _log;

    public MatchPush(IHubContext<MatchHub> hub, LiveRecords records, LiveMatches live, PushBus bus, TimeProvider time, ILogger<MatchPush> log)
    {
        (_hub, _records, _live, _bus, _time, _log) = (hub, records, live, bus, time, log);
        bus.OnNews(PushAsync, log);
    }

    /// <summary>The hub group of a seat's followers.</summary>
    public static string GroupOf(string matchId, int seat) => $"{matchId}/{seat}";

    public async Task<MatchAnswer> FollowAsync(string connectionId, LiveRecord record, int seat)
    {
        _connections[connectionId] = (record.Id, seat);
        var followed = _matches.GetOrAdd(record.Id, id => new Followed(id));
        Interlocked.Increment(ref followed.Followers[seat]);
        var answer = await _live.StateOfSeatAsync(record, seat, 0, _time.GetUtcNow().ToUnixTimeMilliseconds());
        if (answer.data is { } data) await _bus.AdvanceAsync(GroupOf(record.Id, seat), Mark(data, 0));
        Schedule(followed, answer.data);
        return answer;
    }

    public void Forget(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var seen) || !_matches.TryGetValue(seen.MatchId, out var followed)) return;
        if (Interlocked.Decrement(ref followed.Followers[seen.Seat]) <= 0) _bus.Forget(GroupOf(seen.MatchId, seen.Seat));
        if (followed.Followers.Any(n => n > 0)) return;
        _matches.TryRemove(seen.MatchId, out _);
        followed.Stop();
    }

    /// <summary>The match took an input here: every instance with followers of it pushes it now.</summary>
    public async Task ChangedAsync(string matchId)
    {
        try
        {
            await _bus.PublishAsync(matchId);
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "Could not pass on the news of match {MatchId}", matchId);
        }
    }

    /// <summary>Sends the match's events not sent yet to each seat followed here.</summary>
    public async Task PushAsync(string matchId)
    {
        if (!_matches.TryGetValue(matchId, out var followed)) return;
        // One push of a match at a time here, so that this instance sends each event once and in order.
        await followed.Turn.WaitAsync();
        try
        {
            var record = await _records.LoadAsync(matchId);
            if (record is null) return;
            // One moment for every seat, so that each is told the same match.
            var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            MatchData? last = null;
            for (var seat = 0; seat < followed.Followers.Length; seat++)
            {
                if (Volatile.Read(ref followed.Followers[seat]) <= 0) continue;
                var group = GroupOf(matchId, seat);
                var since = (int)Math.Max(0, await _bus.MarkAsync(group) / 2);
                var answer = await _live.StateOfSeatAsync(record, seat, since, now);
                if (answer.data is not { } data) continue;
                last = data;
                // Another instance may have sent some of these to the group meanwhile: what it sent is left out.
                var sent = await _bus.AdvanceAsync(group, Mark(data, since));
                if (Mark(data, since) <= sent) continue;
                var after = (int)Math.Max(0, sent / 2);
                var events = data.events.Where(e => e.seq > after).ToArray();
                await _hub.Clients.Group(group).SendAsync("Match", events.Length == data.events.Length ? data : data with { events = events });
            }
            if (last is not null) Schedule(followed, last);
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "Could not push match {MatchId}", matchId);
        }
        finally
        {
            followed.Turn.Release();
        }
    }

    public void Dispose()
    {
        foreach (var followed in _matches.Values) followed.Stop();
    }

    // What the group has once it has this answer: its last event and whether it told the end.
    private static long Mark(MatchData data, int since) => 2L * (data.events.Length > 0 ? data.events[^1].seq : since) + (data.state.over ? 1 : 0);

    // One timer for each followed match, moved on at each push: making a new one for every push cost more than the push.
    private void Schedule(Followed followed, MatchData? data)
    {
        var due = data?.nextAt is { } next ? TimeSpan.FromMilliseconds(Math.Max(0, next - _time.GetUtcNow().ToUnixTimeMilliseconds())) : Timeout.InfiniteTimeSpan;
        followed.Schedule(due, () => _time.CreateTimer(_ => _ = PushAsync(followed.MatchId), null, due, Timeout.InfiniteTimeSpan));
    }

    private sealed class Followed(string matchId)
    {
        public readonly string MatchId = matchId;
        public readonly int[] Followers = new int[4];
        private ITimer? _timer;
        private bool _stopped;
        public readonly SemaphoreSlim Turn = new(1, 1);

        public void Schedule(TimeSpan due, Func<ITimer> create)
        {
            lock (this)
            {
                if (_stopped) return;
                if (_timer is null) _timer = create();
                else _timer.Change(due, Timeout.InfiniteTimeSpan);
            }
        }

        // Once nobody here follows the match, or the service stops: a push still under way schedules nothing after.
        public void Stop()
        {
            lock (this)
            {
                _stopped = true;
                _timer?.Dispose();
            }
        }
    }
}
