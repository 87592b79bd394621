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
        var (record, seat, refusal) = await LoadAsync(member, matchId);
        if (record is null) return refusal!;
        return await StateOfSeatAsync(record, seat, since, now);
    }

    /// <summary>The match as a seat's person sees it now, with the events after <paramref name="since"/>.</summary>
    public async Task<MatchAnswer> StateOfSeatAsync(LiveRecord record, int seat, long since, long now)
    {
        var match = await ComputeAsync(record, now);
        return Done(Answer(MatchMessages.State, match, seat, now, (int)Math.Clamp(since, 0, int.MaxValue)), match);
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
            var (record, seat, refusal) = await LoadAsync(member, matchId, fresh);
            if (record is null) return refusal!;
            var t = now - record.StartsAt;
            var match = await ComputeAsync(record, now);
            var since = Since(record, match, seat);
            // A person who left has given the match up: nothing more of theirs is taken.
            var gone = match.Over || double.IsFinite(LiveMatch.LeftAt(record, seat));
            if (gone && !fresh)
            {
                match.Release();
                continue;
            }
            if (gone) return Done(Answer(MatchMessages.Over, match, seat, now, since), match);
            RecordedInput input;
            Timeline? played = null;
            if (kind == RecordedKind.Leave)
            {
                input = new RecordedInput(record.LastSeq + 1, Math.Max(t, LastAt(record)), seat, kind, -1);
            }
            else
            {
                if (t < 0) return Done(Answer(MatchMessages.NotStarted, match, seat, now, since), match);
                var (verdict, atMs, timeline) = Check(record, match.Timeline, seat, kind, piece, t);
                // The match's timeline has not taken the refused input (nor, on the grace's path, been touched).
                if (verdict is { } refused)
                {
                    if (fresh) return Done(Answer(refused, match, seat, now, since), match);
                    match.Release();
                    continue;
                }
                input = new RecordedInput(record.LastSeq + 1, atMs, seat, kind, piece);
                played = timeline;
            }
            var taken = await records.AppendAsync(record.Id, input);
            if (!taken && attempt < 3) continue;
            if (!taken) return Answer(MatchMessages.Duplicate, LiveMatch.Compute(record, t / 1000.0), seat, now, since);
            meters.Inputs.Add(1);
            record = record.With(input);
            records.Remember(record);
            if (played is null) match = await ComputeAsync(record, now);
            else
            {
                played.Advance(t / 1000.0);
                match = LiveMatch.Of(record, played, t / 1000.0);
                await SettledWhenFinalAsync(record, match, t / 1000.0);
            }
            var done = kind switch { RecordedKind.Roll => MatchMessages.Rolled, RecordedKind.Move => MatchMessages.Moved, _ => MatchMessages.Left };
            return Done(Answer(done, match, seat, now, since), match);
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
        await SettledWhenFinalAsync(record, match, record.MatchTime(nowMs));
        return match;
    }

    // A match whose result is final is settled. One that is over, its result not final yet, has the sweep look when it
    // is, in case nobody asks again: a finish comes sooner than the look set for a match nobody plays on.
    private async Task SettledWhenFinalAsync(LiveRecord record, LiveMatch match, double t)
    {
        if (record.Settled || !match.Over) return;
        if (t >= match.FinalAt) await settlement.SettleAsync(record.Id);
        else await records.BringLookForwardAsync(record.Id, record.UnixMs(match.FinalAt));
    }

    // The input as the service's clock finds it, checked by the rules core on the match computed to now: the refusal, or
    // the time it is recorded at and the timeline that took it. An input within the grace after the seat's countdown
    // ran out is placed just before that, on a timeline computed to before the grace began.
    private static ((string, string)? Refusal, long AtMs, Timeline Timeline) Check(LiveRecord record, Timeline now, int seat, RecordedKind kind,
        int piece, long t)
    {
        var timeline = now;
        var at = t;
        if (MissedWithinGrace(now, seat, t))
        {
            timeline = LiveMatch.Play(record, Math.Max(t - GraceMs - 10, LastAt(record)) / 1000.0);
            var countdown = timeline.CountdownAt * 1000;
            if (timeline.WaitingSeat == seat && countdown <= t && countdown > t - GraceMs)
                at = Math.Max((long)Math.Ceiling(timeline.Now * 1000), (long)Math.Floor(countdown) - 2);
        }
        var core = kind == RecordedKind.Roll ? MatchInput.Roll(at / 1000.0, seat) : MatchInput.Move(at / 1000.0, seat, piece);
        var verdict = timeline.Submit(core);
        if (verdict == InputVerdict.Accepted) return (null, at, timeline);
        if (Repeats(record, timeline, seat, kind, piece)) return (MatchMessages.Duplicate, at, timeline);
        if (TimedOut(timeline, seat, t / 1000.0)) return (MatchMessages.TooLate, at, timeline);
        return (verdict switch
        {
            InputVerdict.Over => MatchMessages.Over,
            InputVerdict.NotYourTurn => MatchMessages.NotYourTurn,
            InputVerdict.PieceMayNotMove => MatchMessages.PieceMayNotMove,
            _ when kind == RecordedKind.Move && timeline.State.Phase == MatchPhase.AwaitRoll => MatchMessages.NoRoll,
            _ => MatchMessages.NotNow,
        }, at, timeline);
    }

    private static bool MissedWithinGrace(Timeline timeline, int seat, long t)
    {
        var events = timeline.Events.AsSpan();
        for (var i = events.Length - 1; i >= 0 && events[i].Time * 1000 > t - GraceMs; i--)
            if (events[i].Kind == EventKind.Missed && events[i].Seat == seat) return true;
        return false;
    }

    // The same input again: nothing that would allow another of its kind (a roll opened, or a roll made) came since the seat's last one.
    private static bool Repeats(LiveRecord record, Timeline timeline, int seat, RecordedKind kind, int piece)
    {
        if (Array.FindLast(record.Inputs, i => i.Seat == seat) is not { Seq: > 0 } last) return false;
        if (last.Kind != kind || last.Piece != piece) return false;
        foreach (var e in timeline.Events.AsSpan())
            if (e.Time > last.Time && (kind == RecordedKind.Roll ? OpensFor(e, seat) : e.Kind == EventKind.Rolled && e.Seat == seat)) return false;
        return true;
    }

    // The seat's last turn ended with its countdown running out, within one countdown of now.
    private static bool TimedOut(Timeline timeline, int seat, double now)
    {
        var events = timeline.Events.AsSpan();
        for (var i = events.Length - 1; i >= 0; i--)
        {
            var e = events[i];
            if (!OpensFor(e, seat) && !(e.Seat == seat && e.Kind is EventKind.Rolled or EventKind.Moved or EventKind.Missed)) continue;
            return e.Kind == EventKind.Missed && now - e.Time < Timings.CountdownSeconds;
        }
        return false;
    }

    // The seat's roll is opened: the first turn, the turn passing to it, or an extra roll.
    private static bool OpensFor(in MatchEvent e, int seat) => e.Kind switch
    {
        EventKind.Started or EventKind.ExtraRoll => e.Seat == seat,
        EventKind.TurnPassed => e.Value == seat,
        _ => false,
    };

    /// <summary>
    /// The match and the member's seat at it, or the refusal: no such match, or no seat of theirs. Not fresh: this
    /// instance's copy of the record when it has one.
    /// </summary>
    public async Task<(LiveRecord?, int Seat, MatchAnswer?)> LoadAsync(Member member, string matchId, bool fresh = true)
    {
        var record = (fresh ? null : records.Cached(matchId)) ?? await records.LoadAsync(matchId);
        if (record is null) return (null, -1, new MatchAnswer(MatchMessages.UnknownMatch.Message, MatchMessages.UnknownMatch.Code));
        var seat = record.SeatOf(member.PlayerId);
        if (seat < 0) return (null, -1, new MatchAnswer(MatchMessages.NotYourMatch.Message, MatchMessages.NotYourMatch.Code));
        return (record, seat, null);
    }

    private static long LastAt(LiveRecord record) => record.Inputs.Length == 0 ? 0 : record.Inputs[^1].AtMs;

    // Events after the seat's last input, or all of them before its first.
    private static int Since(LiveRecord record, LiveMatch match, int seat) =>
        Array.FindLast(record.Inputs, i => i.Seat == seat) is { Seq: > 0 } last ? LiveViews.FirstAtOrAfter(match, last.Time) : 0;

    private static MatchAnswer Answer((string Message, string Code) what, LiveMatch match, int seat, long now, int since) =>
        new(what.Message, what.Code, LiveViews.Data(match, seat, now, since));
}
