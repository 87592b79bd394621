namespace Marrowdice.Engine.Randomness;

/// <summary>A seeded generator (xoshiro256**): the same seed gives the same draws on every machine and runtime.</summary>
public sealed class SeededRandom : IRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed)
    {
        // Xoshiro would stay at zero forever from an all-zero state; SplitMix maps four different
        // counters to four different words, so even seed 0 works.
        var x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely. A power of two (the common small ranges) needs no division.
        var powerOfTwo = (span & (span - 1)) == 0;
        var limit = powerOfTwo ? 0UL - span : ulong.MaxValue - ulong.MaxValue % span;
        ulong draw;
        do draw = Next(); while (draw >= limit);
        return (int)((long)minInclusive + (long)(powerOfTwo ? draw & (span - 1) : draw % span));
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    private ulong Next()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
