namespace Marrowdice.Engine.Randomness;

/// <summary>The one source of uniform random draws.</summary>
public interface IRandom
{
    /// <summary>A whole number in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A real number in [0, 1).</summary>
    double NextDouble();
}

/// <summary>Helpers over any random source.</summary>
public static class RandomExtensions
{
    /// <summary>A real number in [min, max].</summary>
    public static float Range(this IRandom random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
