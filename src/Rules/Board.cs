using System.Runtime.CompilerServices;

namespace Marrowdice.Rules;

/// <summary>
/// The board as the rules see it: a loop of 52 squares numbered in the direction of travel, seat s starting on square
/// 13·s, and a path of 57 squares per seat (51 on the loop, 5 in its home column, then the finish). A piece's progress
/// is its square on that path plus one: 0 at home, 1 on the start square, 57 finished.
/// </summary>
public static class Board
{
    public const int LoopLength = 52;
    public const int PathLength = 57;
    public const int SquaresPerSeat = LoopLength / 4;

    /// <summary>The last progress that stands on the loop; past it the home column begins.</summary>
    public const int LastLoopProgress = LoopLength - 1;

    /// <summary>Start squares and the star squares eight steps after them are safe.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSafe(int loopSquare) => loopSquare % SquaresPerSeat is 0 or 8;

    /// <summary>The loop square a seat's piece stands on at a progress, or -1 off the loop (at home, in the home column, finished).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int LoopSquare(int seat, int progress) => Squares[seat * (PathLength + 1) + progress];

    // Looked up rather than computed: the rules ask for squares in their innermost loops.
    private static readonly sbyte[] Squares = BuildSquares();

    private static sbyte[] BuildSquares()
    {
        var squares = new sbyte[4 * (PathLength + 1)];
        for (var seat = 0; seat < 4; seat++)
            for (var progress = 0; progress <= PathLength; progress++)
                squares[seat * (PathLength + 1) + progress] =
                    (sbyte)(progress is >= 1 and <= LastLoopProgress ? (seat * SquaresPerSeat + progress - 1) % LoopLength : -1);
        return squares;
    }
}
