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
/// A live match as the database keeps it: the setup, the secret seed with the client's, and the accepted inputs in
/// order. Everything else about the match is computed from this and a moment.
/// </summary>
public sealed record LiveRecord(string Id, long PlayerId, int Seats, int Minutes, SeatFace[] Faces, byte[] Seed, string ClientSeed,
    long StartsAt, long[] PrizesPaise, RecordedInput[] Inputs, bool Settled)
{
    public MatchSetup Setup => new(MatchKind.Cash, Seats, Minutes, PrizesPaise.Select(p => p / 100m).ToArray());

    public IMatchStream NewStream() => new CheckedDice(Seed, ClientSeed, Id);

    public string SeedHash => CheckedDice.SeedHash(Seed);

    public long LastSeq => Inputs.Length == 0 ? 0 : Inputs[^1].Seq;

    /// <summary>Match time (seconds from the start) of a moment of the service's clock.</summary>
    public double MatchTime(long unixMs) => (unixMs - StartsAt) / 1000.0;

    public long UnixMs(double matchTime) => StartsAt + (long)Math.Round(matchTime * 1000);

    public LiveRecord With(RecordedInput input) => this with { Inputs = [.. Inputs, input] };
}
