using Marrowdice.Engine.Randomness;

namespace Marrowdice.Engine;

/// <summary>Uniform draws from the current world's random source.</summary>
public static class Rng
{
    /// <summary>A whole number in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>A real number in [min, max].</summary>
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
}
