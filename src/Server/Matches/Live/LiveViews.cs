using Marrowdice.Rules;

namespace Marrowdice.Server.Matches.Live;

/// <summary>Builds the answers' data from a computed match at a moment.</summary>
public static class LiveViews
{
    /// <summary>The data of an answer to the person of a seat: the events from number since + 1, and the state as that seat sees it.</summary>
    public static MatchData Data(LiveMatch match, int seat, long nowMs, int since)
    {
        var record = match.Record;
        var timeline = match.Timeline;
        var events = timeline.Events.AsSpan();
        var shown = new EventView[Math.Max(0, events.Length - since)];
        for (var i = since; i < events.Length; i++)
        {
            var e = events[i];
            shown[i - since] = new EventView(i + 1, record.UnixMs(e.Time), Name(e.Kind), e.Seat, e.Piece, e.Other, e.From, e.Value);
        }
        // Once over, the next moment is the result becoming final; a running match's is the core's.
        var next = match.Over ? match.FinalAt : timeline.NextAt;
        long? nextAt = !double.IsFinite(next) || match.Over && record.UnixMs(next) <= nowMs ? null : record.UnixMs(next);
        return new MatchData(record.Id, nowMs, record.StartsAt, shown, State(match, seat, record.MatchTime(nowMs)), nextAt, record.SeedHash,
            match.Over ? Convert.ToHexStringLower(record.Seed) : null, seat, record.ClientSeed);
    }

    /// <summary>The number of the first event at or after a moment (match seconds): where "after the caller's last input" begins.</summary>
    public static int FirstAtOrAfter(LiveMatch match, double time)
    {
        var events = match.Timeline.Events.AsSpan();
        for (var i = 0; i < events.Length; i++)
            if (events[i].Time >= time) return i;
        return events.Length;
    }

    private static StateView State(LiveMatch match, int seat, double now)
    {
        var timeline = match.Timeline;
        var state = timeline.State;
        var yourTurn = !match.Over && now >= 0 && timeline.WaitingSeat == seat && !double.IsFinite(LiveMatch.LeftAt(match.Record, seat));
        var progress = new int[4][];
        var scores = new int[4];
        var missed = new int[4];
        for (var s = 0; s < 4; s++)
        {
            progress[s] = new int[4];
            for (var k = 0; k < 4; k++) progress[s][k] = state.Progress[MatchState.PieceOf(s, k)];
            scores[s] = state.InPlay(s) ? Rules.Rules.ShownScore(state, s) : 0;
            missed[s] = state.Misses[s];
        }
        var moves = new MoveSet(yourTurn && state.Phase == MatchPhase.AwaitMove ? state.Movable : (byte)0);
        var movable = new int[moves.Count];
        for (var i = 0; i < movable.Length; i++) movable[i] = moves[i];
        var dropped = Enumerable.Range(0, 4).Where(state.IsDropped).ToArray();
        var clock = match.Over ? Math.Max(0, timeline.ClockAt - match.EndedAt) : Math.Clamp(timeline.ClockAt - now, 0, timeline.ClockAt);
        double? countdown = !match.Over && double.IsFinite(timeline.CountdownAt) ? Math.Max(0, timeline.CountdownAt - now) : null;
        PlaceView[]? places = null;
        if (match.Over) places = match.Places().Select((s, i) => new PlaceView(i + 1, s, match.PrizeOfSeat(s) / 100m)).ToArray();
        return new StateView(state.SeatOnTurn, yourTurn, state.LastRoll, progress, movable, scores, Math.Round(clock, 3),
            countdown is { } c ? Math.Round(c, 3) : null, missed, dropped, match.Over, match.Over ? Name(match.Ending) : null, places);
    }

    // Each name as the protocol writes it, worked out once rather than for every event of every answer.
    private static readonly string[] EventNames = Names<EventKind>();
    private static readonly string[] EndingNames = Names<MatchEnding>();

    private static string Name(EventKind kind) => EventNames[(int)kind];

    private static string Name(MatchEnding ending) => EndingNames[(int)ending];

    private static string[] Names<T>() where T : struct, Enum =>
        [.. Enum.GetValues<T>().Select(v => v.ToString()).Select(n => char.ToLowerInvariant(n[0]) + n[1..])];
}
