namespace Marrowdice.Rules;

/// <summary>
/// Where a match's randomness comes from: the dice, and the other draws (the first seat, the computer seats' pauses,
/// their missed turns and their pick among equal pieces). The service's checkable dice, a seeded test and the
/// simulator each supply one.
/// </summary>
public interface IMatchStream
{
    /// <summary>The next roll, 1 to 6, uniformly.</summary>
    int NextDie();

    /// <summary>A whole number in [minInclusive, maxExclusive), uniformly.</summary>
    int NextDraw(int minInclusive, int maxExclusive);

    /// <summary>A pause in [min, max] seconds.</summary>
    float NextPause(float min, float max);
}
