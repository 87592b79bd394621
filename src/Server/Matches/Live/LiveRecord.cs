using Marrowdice.Rules;

namespace Marrowdice.Server.Matches.Live;

/// <summary>What a person did, as the record keeps it: the core's roll and move, and leaving the match.</summary>
public enum RecordedKind : byte { Roll, Move, Leave }

/// <summary>One accepted input: its number in the match (from 1), its time in milliseconds after the start, seat and piece.</summary>
public readonly record struct RecordedInput(long Seq, long AtMs, int Seat, RecordedKind Kind, int Piece)
{
    public double Time => AtMs / 1000.0;
}

/// <summary>How a seat looks to the players: its name, avatar number and uId, and whether the computer plays it.</summary>
public sealed record SeatFace(int seat, string name, int avatar, string uId, bool computer);

/// <summary>
/// A live match as the database keeps it: the setup with the player of each person's seat, the secret seed with the
/// clients' (the persons' client seeds joined in seat order), and the accepted inputs in order. Everything else about
/// the match is computed from this and a moment.
/// </summary>
public sealed record LiveRecord(string Id, long[] Players, int Seats, int Minutes, SeatFace[] Faces, byte[] Seed, string ClientSeed,
    long StartsAt, long[] PrizesPaise, RecordedInput[] Inputs, bool Settled)
{
    public MatchSetup Setup { get; } = new(MatchKind.Cash, Seats, Minutes, PrizesPaise.Select(p => p / 100m).ToArray()) { Persons = MaskOf(Players) };

    /// <summary>The seats persons play, as a mask.</summary>
    public int Persons => Setup.Persons;

    /// <summary>The seat the player plays, or -1 when they have none here.</summary>
    public int SeatOf(long playerId) => playerId == 0 ? -1 : Array.IndexOf(Players, playerId);

    /// <summary>The person seats, in seat order.</summary>
    public IEnumerable<int> PersonSeats => Enumerable.Range(0, Players.Length).Where(seat => Players[seat] != 0);

    private static int MaskOf(long[] players)
    {
        var mask = 0;
        for (var seat = 0; seat < players.Length; seat++)
            if (players[seat] != 0) mask |= 1 << seat;
        return mask;
    }

    // Every replay of the match draws the same dice: they are worked out once.
    private readonly CheckedDice.Memo _draws = new();

    public IMatchStream NewStream() => new CheckedDice(Seed, ClientSeed, Id, _draws);

    // The last timeline computed, for the next request to carry on from instead of replaying the match.
    private readonly TimelineShelf _shelf = new();

    /// <summary>Takes the kept timeline when it holds exactly these inputs and has not run past the moment.</summary>
    public Timeline? TakeTimeline(double until) => _shelf.Take(LastSeq, until);

    /// <summary>Keeps a timeline of exactly these inputs for the next request; it must not be used after.</summary>
    public void KeepTimeline(Timeline timeline) => _shelf.Put(LastSeq, timeline);

    private sealed class TimelineShelf
    {
        private long _seq = -1;
        private Timeline? _timeline;

        public Timeline? Take(long seq, double until)
        {
            lock (this)
            {
                if (_timeline is null || _seq != seq || _timeline.Now > until) return null;
                var taken = _timeline;
                _timeline = null;
                return taken;
            }
        }

        public void Put(long seq, Timeline timeline)
        {
            lock (this)
            {
                if (_timeline is not null && (seq < _seq || seq == _seq && timeline.Now <= _timeline.Now)) return;
                (_seq, _timeline) = (seq, timeline);
            }
        }
    }

    public string SeedHash => CheckedDice.SeedHash(Seed);

    public long LastSeq => Inputs.Length == 0 ? 0 : Inputs[^1].Seq;

    /// <summary>Match time (seconds from the start) of a moment of the service's clock.</summary>
    public double MatchTime(long unixMs) => (unixMs - StartsAt) / 1000.0;

    public long UnixMs(double matchTime) => StartsAt + (long)Math.Round(matchTime * 1000);

    public LiveRecord With(RecordedInput input) => this with { Inputs = [.. Inputs, input] };
}
