using Marrowdice.Rules;

namespace Marrowdice.Server.Matches.Live;

/// <summary>How a live match ended, as the service settles it.</summary>
public enum MatchEnding : byte
{
    None,

    /// <summary>A seat brought all four pieces home.</summary>
    Finish,

    /// <summary>The match clock ran out.</summary>
    Clock,

    /// <summary>Every person was dropped for missed turns, the last of them by a drop: each is placed last.</summary>
    Dropped,

    /// <summary>Every person left or was dropped, the last of them by leaving: each is placed last.</summary>
    Left,

    /// <summary>One seat is left in the match, every other dropped or left: the places stand as they are.</summary>
    OthersDropped,
}

/// <summary>
/// A live match computed from its record up to a moment: the rules core's timeline with the recorded inputs, cut
/// short where the service ends the match (every person gone, or one seat alone in it), and the places. A person
/// who leaves is placed last; their seat plays on, missing its turns, until it is dropped.
/// </summary>
public sealed class LiveMatch
{
    private LiveMatch(LiveRecord record, Timeline timeline, MatchEnding ending, double endedAt)
    {
        Record = record;
        Timeline = timeline;
        Ending = ending;
        EndedAt = endedAt;
    }

    public LiveRecord Record { get; }

    public Timeline Timeline { get; }

    public MatchEnding Ending { get; }

    public bool Over => Ending != MatchEnding.None;

    /// <summary>When the match ended (match seconds), or never yet.</summary>
    public double EndedAt { get; }

    /// <summary>When the result is final: the core's results moment after its own end, at once after the service's.</summary>
    public double FinalAt => Ending switch
    {
        MatchEnding.None => double.PositiveInfinity,
        MatchEnding.Left or MatchEnding.OthersDropped => EndedAt,
        _ => EndedAt + Timings.ResultsSeconds,
    };

    /// <summary>The match as it stands at a moment (match seconds), carried on from the record's kept timeline when it can be.</summary>
    public static LiveMatch Compute(LiveRecord record, double until)
    {
        var allLeft = AllLeftAt(record);
        var cut = Math.Min(until, allLeft);
        var timeline = double.IsPositiveInfinity(allLeft) ? record.TakeTimeline(cut) : null;
        if (timeline is null) timeline = Play(record, cut);
        else timeline.Advance(cut);
        return Of(record, timeline, until);
    }

    /// <summary>The match from a timeline of the record's inputs computed up to a moment (match seconds), which it now owns.</summary>
    public static LiveMatch Of(LiveRecord record, Timeline timeline, double until)
    {
        var (endAt, ending) = ServiceEnd(record, timeline);
        if (endAt <= Math.Min(until, timeline.Now) && endAt < timeline.EndedAt)
            return new LiveMatch(record, endAt >= timeline.Now ? timeline : Play(record, endAt), ending, endAt);
        if (timeline.State.IsOver)
        {
            // Captured pieces still walking back are home when the results take the places.
            timeline.Advance(timeline.EndedAt + Timings.ResultsSeconds);
            var core = timeline.State.Ended switch { EndReason.Finish => MatchEnding.Finish, EndReason.Drop => MatchEnding.Dropped, _ => MatchEnding.Clock };
            return new LiveMatch(record, timeline, core, timeline.EndedAt);
        }
        return new LiveMatch(record, timeline, MatchEnding.None, double.PositiveInfinity);
    }

    /// <summary>
    /// When the result would be final if no person acted from now on (match seconds): their turns missed until they are
    /// dropped, at the latest the clock's end. Acting puts that off; only a finish can bring the end sooner.
    /// </summary>
    public static double FinalIfNobodyActs(LiveRecord record)
    {
        var end = Math.Min(record.Setup.ClockSeconds + Timings.ResultsSeconds, AllLeftAt(record));
        return Math.Min(end, Of(record, Play(record, end), end).FinalAt);
    }

    /// <summary>Gives a running match's timeline back to its record once the request is done with it.</summary>
    public void Release()
    {
        if (!Over) Record.KeepTimeline(Timeline);
    }

    /// <summary>The seats from the first place down; the persons who were dropped or left come last.</summary>
    public int[] Places()
    {
        Span<int> seats = stackalloc int[4];
        var count = Rules.Rules.Places(Timeline.State, seats);
        var places = seats[..count].ToArray();
        return [.. places.Where(s => !IsOut(s)), .. places.Where(IsOut)];
    }

    /// <summary>A person who was dropped, or left before the end: they forfeit the match.</summary>
    public bool IsOut(int seat) =>
        Record.Players[seat] != 0 && (Timeline.State.IsDropped(seat) || LeftAt(Record, seat) <= Math.Min(EndedAt, Timeline.Now));

    /// <summary>A person's place, 1 for the first.</summary>
    public int PlaceOf(int seat) => Array.IndexOf(Places(), seat) + 1;

    /// <summary>What a seat is paid in paise: its place's prize, nothing for a person who was dropped or left (a forfeit).</summary>
    public long PrizeOfSeat(int seat) => IsOut(seat) ? 0 : PrizeOf(PlaceOf(seat));

    /// <summary>The prize of a place (1 for the first) in paise.</summary>
    public long PrizeOf(int place) => place >= 1 && place <= Math.Min(Record.Seats, Record.PrizesPaise.Length) ? Record.PrizesPaise[place - 1] : 0;

    /// <summary>When the person of a seat left, or never.</summary>
    public static double LeftAt(LiveRecord record, int seat)
    {
        foreach (var input in record.Inputs)
            if (input.Kind == RecordedKind.Leave && input.Seat == seat) return input.Time;
        return double.PositiveInfinity;
    }

    // When the last person left, once every one of them has; never while one has not.
    private static double AllLeftAt(LiveRecord record)
    {
        var last = 0.0;
        foreach (var seat in record.PersonSeats) last = Math.Max(last, LeftAt(record, seat));
        return last;
    }

    public static Timeline Play(LiveRecord record, double until) => Timeline.Advance(record.Setup, record.NewStream(),
        record.Inputs.Where(i => i.Kind != RecordedKind.Leave).Select(ToCore), until);

    public static MatchInput ToCore(RecordedInput input) => input.Kind == RecordedKind.Roll
        ? MatchInput.Roll(input.Time, input.Seat)
        : MatchInput.Move(input.Time, input.Seat, input.Piece);

    // Where the service ends the match before the core would: the moment every person is gone (left or dropped), or
    // the moment one seat alone is still in, every other dropped or left; never yet.
    private static (double At, MatchEnding Ending) ServiceEnd(LiveRecord record, Timeline timeline)
    {
        var setup = record.Setup;
        Span<double> outAt = stackalloc double[4];
        for (var seat = 0; seat < 4; seat++) outAt[seat] = setup.InPlay(seat) ? LeftAt(record, seat) : double.NegativeInfinity;
        foreach (var e in timeline.Events.AsSpan())
            if (e.Kind == EventKind.Dropped) outAt[e.Seat] = Math.Min(outAt[e.Seat], e.Time);
        var personsGone = double.NegativeInfinity;
        var left = false;
        foreach (var seat in record.PersonSeats)
        {
            if (outAt[seat] < personsGone) continue;
            personsGone = outAt[seat];
            left = LeftAt(record, seat) == outAt[seat];
        }
        // One seat alone: the second latest moment a seat went out.
        var latest = double.NegativeInfinity;
        var alone = double.NegativeInfinity;
        for (var seat = 0; seat < 4; seat++)
        {
            if (!setup.InPlay(seat)) continue;
            if (outAt[seat] >= latest) (alone, latest) = (latest, outAt[seat]);
            else if (outAt[seat] > alone) alone = outAt[seat];
        }
        return personsGone <= alone ? (personsGone, left ? MatchEnding.Left : MatchEnding.Dropped) : (alone, MatchEnding.OthersDropped);
    }
}
