using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Marrowdice.Rules;

/// <summary>
/// The dice a player can check: roll i of a match (from 0, over every seat's rolls) is read from
/// HMAC-SHA256(seed, "clientSeed:matchId:i"), byte by byte, a byte b below 252 giving 1 + b mod 6 and a larger one
/// skipped. The other draws (the first seat, the computer seats' pauses, skips and picks) take draw j from the
/// top 53 bits of the first eight bytes (big-endian) of HMAC-SHA256(seed, "clientSeed:matchId:bot:j") as a
/// fraction of 2^53.
/// </summary>
public sealed class CheckedDice : IMatchStream
{
    public const int SeedBytes = 32;

    private readonly byte[] _seed;
    private readonly string _prefix;
    private readonly Memo? _memo;
    private long _rolls;
    private long _draws;

    /// <param name="memo">Draws already made for this match, shared by every replay of it (each draw is fixed by its index).</param>
    public CheckedDice(byte[] seed, string clientSeed, string matchId, Memo? memo = null)
    {
        _memo = memo;
        if (seed.Length != SeedBytes) throw new ArgumentException($"a seed is {SeedBytes} bytes", nameof(seed));
        _seed = seed;
        _prefix = $"{clientSeed}:{matchId}:";
    }

    /// <summary>The lowercase hex SHA-256 of a seed, which the player gets before the first roll.</summary>
    public static string SeedHash(byte[] seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>Roll number i of a match.</summary>
    public static int Die(byte[] seed, string clientSeed, string matchId, long i) =>
        Die(HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes($"{clientSeed}:{matchId}:{i}")));

    public int NextDie()
    {
        var i = _rolls++;
        if (_memo is null) return Die(Hash($"{_prefix}{i}"));
        lock (_memo)
            if (i < _memo.Dice.Count) return _memo.Dice[(int)i];
        var die = Die(Hash($"{_prefix}{i}"));
        lock (_memo)
            if (i == _memo.Dice.Count) _memo.Dice.Add((byte)die);
        return die;
    }

    public int NextDraw(int minInclusive, int maxExclusive) =>
        minInclusive + (int)Math.Floor(NextFraction() * (maxExclusive - minInclusive));

    public float NextPause(float min, float max) => (float)(min + NextFraction() * (max - min));

    // Below 252 the bytes fall evenly on the six faces; the chance that all 32 bytes are 252 or more is 2^-192.
    private static int Die(byte[] hash)
    {
        foreach (var b in hash)
            if (b < 252) return 1 + b % 6;
        throw new InvalidOperationException("no byte of the roll's hash is below 252");
    }

    private double NextFraction()
    {
        var j = _draws++;
        if (_memo is null) return Fraction(j);
        lock (_memo)
            if (j < _memo.Fractions.Count) return _memo.Fractions[(int)j];
        var fraction = Fraction(j);
        lock (_memo)
            if (j == _memo.Fractions.Count) _memo.Fractions.Add(fraction);
        return fraction;
    }

    // The top 53 bits, so the fraction is exactly representable and below 1.
    private double Fraction(long j) => (BinaryPrimitives.ReadUInt64BigEndian(Hash($"{_prefix}bot:{j}")) >> 11) * (1.0 / (1L << 53));

    /// <summary>The draws of one match computed so far, in order.</summary>
    public sealed class Memo
    {
        internal readonly List<byte> Dice = new();
        internal readonly List<double> Fractions = new();
    }

    private byte[] Hash(string text) => HMACSHA256.HashData(_seed, Encoding.UTF8.GetBytes(text));
}
