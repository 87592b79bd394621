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
    private long _rolls;
    private long _draws;

    public CheckedDice(byte[] seed, string clientSeed, string matchId)
    {
        if (seed.Length != SeedBytes) throw new ArgumentException($"a seed is {SeedBytes} bytes", nameof(seed));
        _seed = seed;
        _prefix = $"{clientSeed}:{matchId}:";
    }

    /// <summary>The lowercase hex SHA-256 of a seed, which the player gets before the first roll.</summary>
    public static string SeedHash(byte[] seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>Roll number i of a match.</summary>
    public static int Die(byte[] seed, string clientSeed, string matchId, long i) =>
        Die(HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes($"{clientSeed}:{matchId}:{i}")));

    public int NextDie() => Die(Hash($"{_prefix}{_rolls++}"));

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
        var hash = Hash($"{_prefix}bot:{_draws++}");
        // The top 53 bits, so the fraction is exactly representable and below 1.
        return (BinaryPrimitives.ReadUInt64BigEndian(hash) >> 11) * (1.0 / (1L << 53));
    }

    private byte[] Hash(string text) => HMACSHA256.HashData(_seed, Encoding.UTF8.GetBytes(text));
}
