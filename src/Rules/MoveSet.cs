using System.Numerics;

namespace Marrowdice.Rules;

/// <summary>The pieces a seat may move with a roll, by their index in the seat (0 to 3), in that order; no allocation.</summary>
public readonly record struct MoveSet(byte Mask)
{
    public int Count => BitOperations.PopCount(Mask);

    public bool Contains(int k) => k is >= 0 and < 4 && (Mask >> k & 1) != 0;

    /// <summary>The i-th movable piece, counted in seat order.</summary>
    public int this[int i]
    {
        get
        {
            for (var k = 0; k < 4; k++)
                if ((Mask >> k & 1) != 0 && i-- == 0) return k;
            throw new ArgumentOutOfRangeException(nameof(i));
        }
    }
}
