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
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            // Looked up: a loop over the bits would branch on how many there are, which the dice decide.
            return NthPiece[(Mask & 0xF) * 4 + i];
        }
    }

    // For each mask of four pieces, its first to fourth piece in seat order.
    private static ReadOnlySpan<byte> NthPiece =>
    [
        0, 0, 0, 0, /* 0001 */ 0, 0, 0, 0, /* 0010 */ 1, 0, 0, 0, /* 0011 */ 0, 1, 0, 0,
        /* 0100 */ 2, 0, 0, 0, /* 0101 */ 0, 2, 0, 0, /* 0110 */ 1, 2, 0, 0, /* 0111 */ 0, 1, 2, 0,
        /* 1000 */ 3, 0, 0, 0, /* 1001 */ 0, 3, 0, 0, /* 1010 */ 1, 3, 0, 0, /* 1011 */ 0, 1, 3, 0,
        /* 1100 */ 2, 3, 0, 0, /* 1101 */ 0, 2, 3, 0, /* 1110 */ 1, 2, 3, 0, /* 1111 */ 0, 1, 2, 3,
    ];
}
