using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>
/// What the players of one tables run saw, kept by all of them at once: the matches they finished, the time from
/// each person's input to each other person at the table having its event on the push channel, and every error.
/// </summary>
public sealed class TableTally
{
    private readonly ConcurrentDictionary<string, Inputs> _matches = new();
    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly ConcurrentQueue<(double At, double Ms)> _latencies = new();
    private readonly ConcurrentQueue<double> _joins = new();
    private readonly ConcurrentDictionary<string, long> _errors = new();
    private readonly ConcurrentQueue<double> _ratePerPlayer = new();
    private long _inputs, _reconnects, _looks, _looksWithNews, _crossedClockEnd;

    public long InputCount => Interlocked.Read(ref _inputs);
    public long Reconnects => Interlocked.Read(ref _reconnects);
    public long Looks => Interlocked.Read(ref _looks);
    public long LooksWithNews => Interlocked.Read(ref _looksWithNews);
    public long InputsCrossingClockEnd => Interlocked.Read(ref _crossedClockEnd);
    public IReadOnlyDictionary<string, long> Errors => _errors;
    public long ErrorCount => _errors.Values.Sum();

    /// <summary>The matches played to their end, with the mean number of persons at them.</summary>
    public (int Matches, double Persons) Played =>
        _matches.Values.Where(m => m.Ended) is var ended && ended.Any() ? (ended.Count(), ended.Average(m => m.Persons)) : (0, 0);

    /// <summary>
    /// The matches a minute the players finish as they cycle: each one's matches per minute of its own time from its
    /// first search to its last match's end, summed, over the mean persons at a table.
    /// </summary>
    public double MatchesPerMinute => Played.Persons > 0 ? _ratePerPlayer.Sum() / Played.Persons : 0;

    /// <summary>Each delivery's time from the input, with when it arrived (seconds into the run).</summary>
    public (double At, double Ms)[] Latencies => [.. _latencies];

    /// <summary>How long each "joinmatch" took to be answered, in ms.</summary>
    public double[] Joins => [.. _joins];

    public void Joined(TimeSpan took) => _joins.Enqueue(took.TotalMilliseconds);

    public void Error(string what, string? detail = null)
    {
        var count = _errors.AddOrUpdate(what, 1, (_, n) => n + 1);
        // The first few of each kind say what they were.
        if (count <= 3 && detail is not null) Console.Error.WriteLine($"error ({what}): {detail}");
    }

    public void Reconnected() => Interlocked.Increment(ref _reconnects);

    /// <summary>An input sent before the match clock's end reached the service after it, and was answered that the match is over.</summary>
    public void CrossedClockEnd() => Interlocked.Increment(ref _crossedClockEnd);

    /// <summary>A look at "state" for want of a push; whether it found events the push channel had not brought.</summary>
    public void Looked(bool news)
    {
        Interlocked.Increment(ref _looks);
        if (news) Interlocked.Increment(ref _looksWithNews);
    }

    public void Span(int matches, TimeSpan span) => _ratePerPlayer.Enqueue(matches / span.TotalMinutes);

    /// <summary>The match's shared book of inputs, made by whoever of its persons comes first.</summary>
    public Inputs Of(string matchId, int persons) => _matches.GetOrAdd(matchId, _ => new Inputs(this, persons));

    /// <summary>
    /// One match's inputs: when each was sent (told by the seat's own player) and when each other person had its event
    /// (told by theirs), in whichever order the two become known.
    /// </summary>
    public sealed class Inputs(TableTally tally, int persons)
    {
        private readonly Dictionary<int, (long Sent, List<long> Arrived)> _bySeq = [];
        private int _ended;

        public int Persons { get; } = persons;
        public bool Ended => Volatile.Read(ref _ended) > 0;

        public void MarkEnded() => Interlocked.Increment(ref _ended);

        /// <summary>The input whose event has this number was sent at this stopwatch time (a roll's moved on by its dice's time, since its event comes when they stop).</summary>
        public void Sent(int seq, long sent)
        {
            Interlocked.Increment(ref tally._inputs);
            lock (_bySeq)
            {
                var arrived = _bySeq.TryGetValue(seq, out var entry) ? entry.Arrived : [];
                _bySeq[seq] = (sent, arrived);
                foreach (var at in arrived) tally.Latency(sent, at);
            }
        }

        /// <summary>Another person's push channel brought the event with this number.</summary>
        public void Arrived(int seq, long at)
        {
            lock (_bySeq)
            {
                if (!_bySeq.TryGetValue(seq, out var entry)) _bySeq[seq] = entry = (0, []);
                entry.Arrived.Add(at);
                if (entry.Sent != 0) tally.Latency(entry.Sent, at);
            }
        }
    }

    private void Latency(long sent, long arrived) =>
        _latencies.Enqueue((Stopwatch.GetElapsedTime(_start, arrived).TotalSeconds, Stopwatch.GetElapsedTime(sent, arrived).TotalMilliseconds));
}
