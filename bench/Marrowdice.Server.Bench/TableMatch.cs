using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marrowdice.Server.Bench;

/// <summary>
/// One match of a simulated player, followed as the game follows it: the push hub's "Match" messages (the WebSocket
/// opened without the negotiation request, reconnecting by itself, "Follow" and a look at "state" after a reconnect),
/// a look at "state" when no push has brought the moment the last answer named, and the player's own seat played
/// at a person's pace: a roll once its turn has opened, a move once its dice have stopped, each after a think.
/// </summary>
public sealed class TableMatch : IAsyncDisposable
{
    /// <summary>A person's think before an input, or at the results: a second or so, evenly from half a second to one and a half.</summary>
    public static TimeSpan Think() => TimeSpan.FromSeconds(ThinkMin + (ThinkMax - ThinkMin) * Random.Shared.NextDouble());

    public const double ThinkMin = 0.5, ThinkMax = 1.5;

    private static readonly TimeSpan RollHeldBack = TimeSpan.FromSeconds(Rules.Timings.RollSeconds);
    private const long LookAfterMs = 1500, SilenceLookMs = 5000;

    private readonly TablePlayer _player;
    private readonly TableTally _tally;
    private readonly string _matchId;
    private readonly int _seat;
    private readonly bool[] _person = new bool[4];
    private readonly long _clockEnd, _endBy;
    private readonly TableTally.Inputs _inputs;
    private readonly HubConnection _hub;
    private readonly SemaphoreSlim _news = new(0);

    // Everything below is the game thread's view, kept under this lock.
    private readonly object _gate = new();
    private readonly SortedDictionary<int, Event> _events = [];
    private readonly HashSet<int> _pushed = [];
    private long _latestServerTime, _clockOffset;
    private long? _nextAt;
    private bool _over;
    private int[] _movable = [];
    private int _movableAsOf = -1;
    private (string Kind, long Sent, int After)? _pending;

    private readonly record struct Event(int Seq, long At, string Kind, int Seat, int Value);

    public TableMatch(TablePlayer player, JsonNode seated, TableTally tally)
    {
        (_player, _tally) = (player, tally);
        _matchId = seated["matchId"]!.GetValue<string>();
        _seat = seated["seat"]!.GetValue<int>();
        foreach (var face in seated["seats"]!.AsArray())
            if (!face!["computer"]!.GetValue<bool>()) _person[face["seat"]!.GetValue<int>()] = true;
        _clockEnd = seated["startsAt"]!.GetValue<long>() + (long)TimeSpan.FromMinutes(Tables.SlotMinutes).TotalMilliseconds;
        _endBy = _clockEnd + (long)TimeSpan.FromMinutes(0.5).TotalMilliseconds;
        _inputs = tally.Of(_matchId, _person.Count(p => p));
        var token = player.Token;
        _hub = new HubConnectionBuilder()
            .WithUrl(new Uri(player.Address, "api/v1/match/hub"), options =>
            {
                options.AccessTokenProvider = () => Task.FromResult<string?>(token);
                options.SkipNegotiation = true;
                options.Transports = HttpTransportType.WebSockets;
            })
            .WithAutomaticReconnect([TimeSpan.Zero, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)])
            .Build();
        _hub.On<JsonNode>("Match", data => Merge(data, pushed: true));
        _hub.Reconnected += async _ =>
        {
            tally.Reconnected();
            await FollowAsync();
            await LookAsync();
        };
    }

    /// <summary>Plays the match to its end; false when it could not be followed or did not end in time (each an error).</summary>
    public async Task<bool> PlayAsync()
    {
        try
        {
            await _hub.StartAsync();
        }
        catch (Exception e)
        {
            _tally.Error("push channel not opened", e.Message);
            return false;
        }
        if (!await FollowAsync()) return false;
        var actedOn = -1;
        var (thinkingOn, think) = (-1, TimeSpan.Zero);
        while (true)
        {
            var now = LocalNow;
            if (now > _endBy)
            {
                _tally.Error("match not seen to its end", _matchId);
                return false;
            }
            (string Kind, long At, int Key)? wanted;
            long lookAt;
            lock (_gate)
            {
                if (_over) break;
                wanted = Wanted();
                var reached = _events.Count > 0 ? _events.Values.Max(e => e.At) : 0;
                lookAt = (_nextAt is { } next && next > reached ? next + LookAfterMs : Math.Max(reached, _latestServerTime) + SilenceLookMs) - _clockOffset;
            }
            var wakeAt = lookAt;
            if (wanted is { } want && want.Key != actedOn)
            {
                if (thinkingOn != want.Key) (thinkingOn, think) = (want.Key, Think());
                var actAt = want.At - _clockOffset + (long)think.TotalMilliseconds;
                if (now >= actAt)
                {
                    if (await ActAsync(want.Kind, want.Key)) actedOn = want.Key;
                    continue;
                }
                wakeAt = Math.Min(wakeAt, actAt);
            }
            if (!await _news.WaitAsync(TimeSpan.FromMilliseconds(Math.Max(1, wakeAt - now))) && LocalNow >= lookAt) await LookAsync();
        }
        await CheckPushedAsync();
        _inputs.MarkEnded();
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await _hub.DisposeAsync();
    }

    private static long LocalNow => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private async Task<bool> FollowAsync()
    {
        try
        {
            var answer = await _hub.InvokeAsync<JsonNode>("Follow", _matchId);
            if (answer?["data"] is { } data)
            {
                Merge(data, pushed: true);
                return true;
            }
            _tally.Error("follow refused", answer?.ToJsonString());
        }
        catch (Exception e)
        {
            _tally.Error("follow failed", e.Message);
        }
        return false;
    }

    // What the player's seat may do, going back from the last event, and from when: roll once its turn has opened,
    // move once its dice have stopped (a roll with one piece to move moves it at the service, one with none passes).
    private (string Kind, long At, int Key)? Wanted()
    {
        foreach (var e in _events.Values.Reverse())
        {
            switch (e.Kind)
            {
                case "started" or "extraRoll":
                    return e.Seat == _seat ? ("roll", e.At, e.Seq) : null;
                case "turnPassed":
                    return e.Value == _seat ? ("roll", e.At, e.Seq) : null;
                case "rolled":
                    return e.Seat == _seat ? ("move", e.At, e.Seq) : null;
                case "moved" or "missed" or "forfeited" or "dropped" or "ended":
                    return null;
            }
        }
        return null;
    }

    // False when nothing was sent yet (the pieces that may move are not known): the player waits for news. Once the
    // match clock has run out, as the player's own view of the service's clock tells, nothing is sent.
    private async Task<bool> ActAsync(string kind, int key)
    {
        if (LocalNow + _clockOffset >= _clockEnd) return true;
        var body = new JsonObject { ["matchId"] = _matchId };
        if (kind == "move")
        {
            int[] movable;
            lock (_gate) movable = _movableAsOf >= key ? _movable : [];
            if (movable.Length == 0)
            {
                await LookAsync();
                lock (_gate) movable = _movableAsOf >= key ? _movable : [];
                if (movable.Length == 0) return false;
            }
            body["piece"] = movable[Random.Shared.Next(movable.Length)];
        }
        var sent = Stopwatch.GetTimestamp();
        var sentAt = LocalNow + _clockOffset;
        lock (_gate) _pending = kind == "roll" ? ("rolled", sent + (long)(RollHeldBack.TotalSeconds * Stopwatch.Frequency), key) : ("moved", sent, key);
        var answer = await _player.PostAsync($"api/v1/match/{kind}", body);
        if (answer is null) return true;
        if (answer["code"]?.GetValue<string>() != "ok")
        {
            lock (_gate) _pending = null;
            // Sent before the clock's end and taken after it: any person's tap at the last moment can meet that.
            if (answer["code"]?.GetValue<string>() == "over" && sentAt < _clockEnd) _tally.CrossedClockEnd();
            else _tally.Error($"{kind} refused: {answer["code"]}", answer["message"]?.GetValue<string>());
        }
        else if (answer["data"] is { } data) Merge(data, pushed: false);
        return true;
    }

    // A look at "state" since the last event held.
    private async Task LookAsync()
    {
        int since;
        lock (_gate) since = _events.Count > 0 ? _events.Keys.Max() : 0;
        var answer = await _player.PostAsync("api/v1/match/state", new JsonObject { ["matchId"] = _matchId, ["since"] = since });
        if (answer?["data"] is { } data) _tally.Looked(Merge(data, pushed: false));
    }

    // Once over: every event of the match should come over the push channel, within a few seconds of the end (a look
    // at the state may have told the end first).
    private async Task CheckPushedAsync()
    {
        var answer = await _player.PostAsync("api/v1/match/state", new JsonObject { ["matchId"] = _matchId, ["since"] = 0 });
        if (answer?["data"]?["events"]?.AsArray() is not { } events) return;
        List<string> missing = [];
        for (var wait = 0; wait < 50; wait++)
        {
            lock (_gate) missing = [.. events.Where(e => !_pushed.Contains(e!["seq"]!.GetValue<int>())).Select(e => $"{e!["seq"]} {e["kind"]}")];
            if (missing.Count == 0) return;
            await Task.Delay(100);
        }
        foreach (var _ in missing) _tally.Error("lost push", $"match {_matchId}, seat {_seat}: events {string.Join(", ", missing)} of {events.Count} never pushed");
    }

    // Takes in an answer's or a push's data; true when it held events not held before.
    private bool Merge(JsonNode data, bool pushed)
    {
        var arrived = Stopwatch.GetTimestamp();
        var news = false;
        lock (_gate)
        {
            foreach (var node in data["events"]!.AsArray())
            {
                var e = new Event(node!["seq"]!.GetValue<int>(), node["at"]!.GetValue<long>(), node["kind"]!.GetValue<string>(),
                    node["seat"]!.GetValue<int>(), node["value"]!.GetValue<int>());
                news |= _events.TryAdd(e.Seq, e);
                if (pushed && _pushed.Add(e.Seq) && e.Kind is "rolled" or "moved" && e.Seat != _seat && _person[e.Seat]) _inputs.Arrived(e.Seq, arrived);
                if (_pending is { } pending && e.Kind == pending.Kind && e.Seat == _seat && e.Seq > pending.After)
                {
                    _inputs.Sent(e.Seq, pending.Sent);
                    _pending = null;
                }
            }
            var serverTime = data["serverTime"]!.GetValue<long>();
            if (serverTime >= _latestServerTime)
            {
                (_latestServerTime, _clockOffset) = (serverTime, serverTime - LocalNow);
                var state = data["state"]!;
                _over = state["over"]!.GetValue<bool>();
                _nextAt = data["nextAt"]?.GetValue<long>();
                _movable = [.. state["movable"]!.AsArray().Select(p => p!.GetValue<int>())];
                _movableAsOf = _events.Count > 0 ? _events.Keys.Max() : 0;
            }
        }
        _news.Release();
        return news;
    }
}
