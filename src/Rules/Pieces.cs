using System.Runtime.CompilerServices;

namespace Marrowdice.Rules;

/// <summary>Sixteen small numbers kept inline, one per piece (seat·4 + the piece's index in its seat).</summary>
[InlineArray(MatchState.PieceCount)]
public struct Pieces
{
    private byte _first;
}

/// <summary>Four small numbers kept inline, one per seat.</summary>
[InlineArray(4)]
public struct Seats
{
    private byte _first;
}
