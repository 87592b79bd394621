using Marrowdice.Engine.Randomness;
using Marrowdice.Rules;

namespace Marrowdice.Game.Simulation;

/// <summary>
/// A match's randomness drawn from the engine's random source. Whole numbers are a fraction's 53 bits scaled to the
/// range: a bias far below one in a million million, and no division per draw, which the simulator feels.
/// </summary>
public sealed class SeededStream(IRandom random) : IMatchStream
{
    public int NextDie() => NextDraw(1, 7);

    public int NextDraw(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(random.NextDouble() * (maxExclusive - minInclusive));

    public float NextPause(float min, float max) => random.Range(min, max);
}
