/*
 * Turns one answer or push of the service into the match's events, state and timing. Take first
 * sets the clock offset, then lets TakeEvents append what is new, and only then replaces the state
 * through StateOf, so a state never stands on events that were skipped. Times from the service
 * become seconds since the match's start, while _lookAt is kept in engine time.
 */
using System.Text.Json.Nodes;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

public sealed partial class ServiceMatch
{
    // One answer's data: the clock difference, the events after the last one known, the state, the next moment and
    // the seed once over. A batch that skips events is set aside and the state asked for from the last one known.
    // Pushes come in order, so each one's next moment replaces any look asked before it, such as the one the first
    // answer asked for before the push had opened.
    private void Take(JsonObject? data, bool pushed = false)
    {
        if (data is null) return;
        try
        {
            var serverNow = Seconds(data["serverTime"]!.GetValue<long>());
            // Match time minus engine time: at match second 12 and engine second 100 it is -88, so
            // a next moment at 15 falls at engine second 103.
            _offset = serverNow - _engineNow;
            if (data["events"] is JsonArray events && !TakeEvents(events))
            {
                // The look falls due at once, and this answer's state and seed are left unread.
                _lookAt = _engineNow;
                return;
            }
            if (data["state"] is JsonObject state) State = StateOf(state, serverNow);
            if (data["seed"]?.GetValue<string>() is { Length: > 0 } seed) _seed = seed;
            var next = data["nextAt"] is JsonValue nextAt ? Seconds(nextAt.GetValue<long>()) - _offset : double.PositiveInfinity;
            var look = next + (PushConnected ? _pushLookGrace : LookGrace);
            if (State is { Over: true } && _seed is not null) look = double.PositiveInfinity;
            _lookAt = pushed ? look : Math.Min(_lookAt, look);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or System.Text.Json.JsonException or NullReferenceException)
        {
            // Events added before the failure stay, and _lastSeq with them, so a repeat of the
            // batch resumes after them.
            Debug.LogWarning($"An answer of match {MatchId} has an unexpected shape: {e.Message}");
        }
    }

    private bool TakeEvents(JsonArray events)
    {
        foreach (var node in events)
        {
            var e = node!.AsObject();
            var seq = e["seq"]!.GetValue<int>();
            // With _lastSeq at 7, a batch of 6, 7, 8 adds only 8, while one starting at 9 is a
            // gap.
            if (seq <= _lastSeq) continue;
            if (seq != _lastSeq + 1) return false;
            if (!Enum.TryParse<EventKind>(e["kind"]!.GetValue<string>(), ignoreCase: true, out var kind))
            {
                Debug.LogWarning($"Match {MatchId} told an event of an unknown kind: {e["kind"]}");
                // Counted as known, or the following event would look like a gap.
                _lastSeq = seq;
                continue;
            }
            _events.Add(new MatchEvent(kind, e["seat"]!.GetValue<int>(), e["piece"]!.GetValue<int>(), e["other"]!.GetValue<int>(),
                e["from"]!.GetValue<int>(), e["value"]!.GetValue<int>(), Seconds(e["at"]!.GetValue<long>())));
            _lastSeq = seq;
        }
        return true;
    }

    private AuthorityState StateOf(JsonObject state, double serverNow)
    {
        var progress = new int[MatchState.PieceCount];
        if (state["progress"] is JsonArray seats)
            for (var seat = 0; seat < Math.Min(4, seats.Count); seat++)
                if (seats[seat] is JsonArray pieces)
                    for (var k = 0; k < Math.Min(4, pieces.Count); k++) progress[MatchState.PieceOf(seat, k)] = pieces[k]!.GetValue<int>();
        var scores = state["scores"] is JsonArray s ? s.Select(n => n!.GetValue<int>()).ToArray() : new int[4];
        // Sorted by place, so that seats and prizes share an index, best first.
        var places = state["places"] is JsonArray p ? p.Select(n => n!.AsObject()).OrderBy(n => n["place"]!.GetValue<int>()).ToArray() : [];
        // Infinity stands for no countdown; MatchFollower.CountdownLeft tests for it.
        var countdown = state["countdownSeconds"] is JsonValue c ? serverNow + c.GetValue<double>() : double.PositiveInfinity;
        return new AuthorityState(state["seatOnTurn"]!.GetValue<int>(), state["lastRoll"]!.GetValue<int>(), progress, scores,
            serverNow + state["clockSeconds"]!.GetValue<double>(), countdown, state["over"]!.GetValue<bool>(),
            places.Select(n => n["seat"]!.GetValue<int>()).ToArray(), places.Select(n => n["prize"]!.GetValue<decimal>()).ToArray());
    }

    private double Seconds(long unixMs) => (unixMs - StartsAtMs) / 1000.0;
}
