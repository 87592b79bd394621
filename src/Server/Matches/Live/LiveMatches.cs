using Marrowdice.Rules;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Dapper;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// The live match endpoints' work: each request computes the match from its record at the service's clock, checks
/// an input against that, appends it under its number (the database's key makes a number taken once, whichever
/// instance asks), and settles the match at the first request that finds it over.
/// </summary>
public sealed class LiveMatches(LiveRecords records, Settlement settlement, TimeProvider time, ServiceMeters meters)
{
    /// <summary>A little time for the network: an input that reaches the service this soon after its countdown ran out still counts.</summary>
    public const long GraceMs = 500;

    public async Task<MatchAnswer> StateAsync(Member member, string matchId, long since)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var (record, refusal) = await LoadAsync(member, matchId);
        if (record is null) return refusal!;
        var match = await ComputeAsync(record, now);
        return Done(Answer(MatchMessages.State, match, now, (int)Math.Clamp(since, 0, int.MaxValue)), match);
    }

    public async Task<MatchAnswer> InputAsync(Member member, string matchId, RecordedKind kind, int piece = -1)
    {
        // The record this instance has in memory serves the first look. An input it accepts is taken only under the
        // record's next number, which the database gives once: a number another request or instance took first sends it
        // round again. Whatever it refuses is looked at again on the record as the database has it.
        for (var attempt = 0; ; attempt++)
        {
            var fresh = attempt > 0;
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var (record, refusal) = await LoadAsync(member, matchId, fresh);
            if (record is null) return refusal!;
            var t = now - record.StartsAt;
            var match = await ComputeAsync(record, now);
            var since = Since(record, match);
            if (match.Over && !fresh) continue;
            if (match.Over) return Answer(MatchMessages.Over, match, now, since);
            RecordedInput input;
            Timeline? played = null;
            if (kind == RecordedKind.Leave) input = new RecordedInput(record.LastSeq + 1, Math.Max(t, LastAt(record)), 0, kind, -1);
            else
            {
                if (t < 0) return Done(Answer(MatchMessages.NotStarted, match, now, since), match);
                var (verdict, atMs, timeline) = Check(record, match.Timeline, kind, piece, t);
                // The match's timeline has not taken the refused input (nor, on the grace's path, been touched).
                if (verdict is { } refused)
                {
                    if (fresh) return Done(Answer(refused, match, now, since), match);
                    match.Release();
                    continue;
                }
                input = new RecordedInput(record.LastSeq + 1, atMs, 0, kind, piece);
                played = timeline;
            }
            var taken = await records.AppendAsync(record.Id, input);
            if (!taken && attempt < 3) continue;
            if (!taken) return Answer(MatchMessages.Duplicate, LiveMatch.Compute(record, t / 1000.0), now, since);
            meters.Inputs.Add(1);
            record = record.With(input);
            records.Remember(record);
            if (played is null) match = await ComputeAsync(record, now);
            else
            {
                played.Advance(t / 1000.0);
                match = LiveMatch.Of(record, played, t / 1000.0);
                if (!record.Settled && t / 1000.0 >= match.FinalAt) await settlement.SettleAsync(record.Id);
            }
            var done = kind switch { RecordedKind.Roll => MatchMessages.Rolled, RecordedKind.Move => MatchMessages.Moved, _ => MatchMessages.Left };
            return Done(Answer(done, match, now, since), match);
        }
    }

    // The answer is built: the match's timeline goes back to its record for the next request.
    private static MatchAnswer Done(MatchAnswer answer, LiveMatch match)
    {
        match.Release();
        return answer;
    }

    /// <summary>The match at a moment of the service's clock, settled first when its result is final.</summary>
    public async Task<LiveMatch> ComputeAsync(LiveRecord record, long nowMs)
    {
        var match = LiveMatch.Compute(record, record.MatchTime(nowMs));
        if (!record.Settled && record.MatchTime(nowMs) >= match.FinalAt) await settlement.SettleAsync(record.Id);
        return match;
    }

    // The input as the service's clock finds it, checked by the rules core on the match computed to now: the refusal, or
    // the time it is recorded at and the timeline that took it. An input within the grace after the player's countdown
    // ran out is placed just before that, on a timeline computed to before the grace began.
    private static ((string, string)? Refusal, long AtMs, Timeline Timeline) Check(LiveRecord record, Timeline now, RecordedKind kind, int piece, long t)
    {
        var timeline = now;
        var at = t;
        if (MissedWithinGrace(now, t))
        {
            timeline = LiveMatch.Play(record, Math.Max(t - GraceMs - 10, LastAt(record)) / 1000.0);
            var countdown = timeline.CountdownAt * 1000;
            if (timeline.WaitingSeat == 0 && countdown <= t && countdown > t - GraceMs)
                at = Math.Max((long)Math.Ceiling(timeline.Now * 1000), (long)Math.Floor(countdown) - 2);
        }
        var core = kind == RecordedKind.Roll ? MatchInput.Roll(at / 1000.0, 0) : MatchInput.Move(at / 1000.0, 0, piece);
        var verdict = timeline.Submit(core);
        if (verdict == InputVerdict.Accepted) return (null, at, timeline);
        if (Repeats(record, timeline, kind, piece)) return (MatchMessages.Duplicate, at, timeline);
        if (TimedOut(timeline, t / 1000.0)) return (MatchMessages.TooLate, at, timeline);
        return (verdict switch
        {
            InputVerdict.Over => MatchMessages.Over,
            InputVerdict.NotYourTurn => MatchMessages.NotYourTurn,
            InputVerdict.PieceMayNotMove => MatchMessages.PieceMayNotMove,
            _ when kind == RecordedKind.Move && timeline.State.Phase == MatchPhase.AwaitRoll => MatchMessages.NoRoll,
            _ => MatchMessages.NotNow,
        }, at, timeline);
    }

    private static bool MissedWithinGrace(Timeline timeline, long t)
    {
        var events = timeline.Events.AsSpan();
        for (var i = events.Length - 1; i >= 0 && events[i].Time * 1000 > t - GraceMs; i--)
            if (events[i].Kind == EventKind.Missed && events[i].Seat == 0) return true;
        return false;
    }

    // The same input again: nothing that would allow another of its kind (a roll opened, or a roll made) came since the last one.
    private static bool Repeats(LiveRecord record, Timeline timeline, RecordedKind kind, int piece)
    {
        if (record.Inputs.Length == 0) return false;
        var last = record.Inputs[^1];
        if (last.Kind != kind || last.Piece != piece) return false;
        foreach (var e in timeline.Events.AsSpan())
            if (e.Time > last.Time && (kind == RecordedKind.Roll ? OpensForPlayer(e) : e.Kind == EventKind.Rolled && e.Seat == 0)) return false;
        return true;
    }

    // The player's last turn ended with its countdown running out, within one countdown of now.
    private static bool TimedOut(Timeline timeline, double now)
    {
        var events = timeline.Events.AsSpan();
        for (var i = events.Length - 1; i >= 0; i--)
        {
            var e = events[i];
            if (!OpensForPlayer(e) && !(e.Seat == 0 && e.Kind is EventKind.Rolled or EventKind.Moved or EventKind.Missed)) continue;
            return e.Kind == EventKind.Missed && now - e.Time < Timings.CountdownSeconds;
        }
        return false;
    }

    // The player's roll is opened: the first turn, the turn passing to seat 0, or an extra roll.
    private static bool OpensForPlayer(in MatchEvent e) => e.Kind switch
    {
        EventKind.Started or EventKind.ExtraRoll => e.Seat == 0,
        EventKind.TurnPassed => e.Value == 0,
        _ => false,
    };

    private async Task<(LiveRecord?, MatchAnswer?)> LoadAsync(Member member, string matchId, bool fresh = true)
    {
        var record = (fresh ? null : records.Cached(matchId)) ?? await records.LoadAsync(matchId);
        if (record is null) return (null, new MatchAnswer(MatchMessages.UnknownMatch.Message, MatchMessages.UnknownMatch.Code));
        if (record.PlayerId != member.PlayerId) return (null, new MatchAnswer(MatchMessages.NotYourMatch.Message, MatchMessages.NotYourMatch.Code));
        return (record, null);
    }

    private static long LastAt(LiveRecord record) => record.Inputs.Length == 0 ? 0 : record.Inputs[^1].AtMs;

    // Events after the player's last input, or all of them before the first.
    private static int Since(LiveRecord record, LiveMatch match) =>
        record.Inputs.Length == 0 ? 0 : LiveViews.FirstAtOrAfter(match, record.Inputs[^1].Time);

    private static MatchAnswer Answer((string Message, string Code) what, LiveMatch match, long now, int since) =>
        new(what.Message, what.Code, LiveViews.Data(match, now, since));
}
