using System.Security.Cryptography;

namespace Marrowdice.Engine.Randomness;

/// <summary>Draws from the operating system's cryptographic generator, so a cash match's dice cannot be predicted.</summary>
public sealed class CryptoRandom : IRandom
{
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);

    public double NextDouble()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return (BitConverter.ToUInt64(bytes) >> 11) * (1.0 / (1UL << 53));
    }
}
