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

    /// <summary>The player missed three turns and was dropped: the last place.</summary>
    Dropped,

    /// <summary>The player left: the last place.</summary>
    Left,

    /// <summary>Every computer seat was dropped: the places stand as they are.</summary>
    OthersDropped,
}

/// <summary>
/// A live match computed from its record up to a moment: the rules core's timeline with the recorded inputs, cut
/// short where the service ends the match (the player left, or every other seat was dropped), and the places.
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
        var cut = Math.Min(until, LeftAt(record));
        var timeline = double.IsPositiveInfinity(LeftAt(record)) ? record.TakeTimeline(cut) : null;
        if (timeline is null) timeline = Play(record, cut);
        else timeline.Advance(cut);
        return Of(record, timeline, until);
    }

    /// <summary>The match from a timeline of the record's inputs computed up to a moment (match seconds), which it now owns.</summary>
    public static LiveMatch Of(LiveRecord record, Timeline timeline, double until)
    {
        var leftAt = LeftAt(record);
        var cut = Math.Min(until, leftAt);
        var othersDropped = OthersDroppedAt(record.Setup, timeline);
        if (othersDropped <= cut && othersDropped < timeline.EndedAt)
            return new LiveMatch(record, Play(record, othersDropped), MatchEnding.OthersDropped, othersDropped);
        if (timeline.State.IsOver)
        {
            // Captured pieces still walking back are home when the results take the places.
            timeline.Advance(timeline.EndedAt + Timings.ResultsSeconds);
            var ending = timeline.State.Ended switch { EndReason.Finish => MatchEnding.Finish, EndReason.Drop => MatchEnding.Dropped, _ => MatchEnding.Clock };
            return new LiveMatch(record, timeline, ending, timeline.EndedAt);
        }
        return leftAt <= until
            ? new LiveMatch(record, timeline, MatchEnding.Left, leftAt)
            : new LiveMatch(record, timeline, MatchEnding.None, double.PositiveInfinity);
    }

    /// <summary>Gives a running match's timeline back to its record once the request is done with it.</summary>
    public void Release()
    {
        if (!Over) Record.KeepTimeline(Timeline);
    }

    /// <summary>The seats from the first place down; a player who was dropped or left is last.</summary>
    public int[] Places()
    {
        Span<int> seats = stackalloc int[4];
        var count = Rules.Rules.Places(Timeline.State, seats);
        var places = seats[..count].ToArray();
        if (Ending is MatchEnding.Dropped or MatchEnding.Left) places = [.. places.Where(s => s != 0), 0];
        return places;
    }

    /// <summary>The player's place, 1 for the first.</summary>
    public int PlayerPlace() => Array.IndexOf(Places(), 0) + 1;

    /// <summary>What a seat is paid in paise: its place's prize, nothing for a player who was dropped or left (a forfeit).</summary>
    public long PrizeOfSeat(int seat) =>
        seat == 0 && Ending is MatchEnding.Dropped or MatchEnding.Left ? 0 : PrizeOf(Array.IndexOf(Places(), seat) + 1);

    /// <summary>The prize of a place (1 for the first) in paise.</summary>
    public long PrizeOf(int place) => place >= 1 && place <= Math.Min(Record.Seats, Record.PrizesPaise.Length) ? Record.PrizesPaise[place - 1] : 0;

    private static double LeftAt(LiveRecord record)
    {
        foreach (var input in record.Inputs)
            if (input.Kind == RecordedKind.Leave) return input.Time;
        return double.PositiveInfinity;
    }

    public static Timeline Play(LiveRecord record, double until) => Timeline.Advance(record.Setup, record.NewStream(),
        record.Inputs.Where(i => i.Kind != RecordedKind.Leave).Select(ToCore), until);

    public static MatchInput ToCore(RecordedInput input) => input.Kind == RecordedKind.Roll
        ? MatchInput.Roll(input.Time, input.Seat)
        : MatchInput.Move(input.Time, input.Seat, input.Piece);

    // The moment the last computer seat in play was dropped, or never.
    private static double OthersDroppedAt(MatchSetup setup, Timeline timeline)
    {
        var dropped = 0;
        var others = 0;
        for (var seat = 1; seat < 4; seat++)
            if (setup.InPlay(seat)) others |= 1 << seat;
        foreach (var e in timeline.Events.AsSpan())
        {
            if (e.Kind != EventKind.Dropped || e.Seat == 0) continue;
            dropped |= 1 << e.Seat;
            if (dropped == others) return e.Time;
        }
        return double.PositiveInfinity;
    }
}
