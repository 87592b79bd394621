namespace Marrowdice.Game.Board;

/// <summary>
/// The board's geometry, computed once: a 15 x 15 cross-shaped grid, the 52-square loop numbered in the
/// direction of travel (clockwise, square 0 being the start square of the bottom-left corner), and for each
/// corner its start square, home column, finishing square, yard and the spots of its pieces at home.
/// Corners are the seat places: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Grid cells are
/// (column, row), rows counted upwards; positions are in the board's local units.
/// </summary>
public static class BoardLayout
{
    public const int GridSize = 15;
    public const float Cell = 48;
    public const int LoopLength = 52;
    public const int PathLength = 57;
    public const int HomeColumnLength = 5;
    public const int SquaresPerCorner = LoopLength / 4;

    /// <summary>Loop squares from a corner's start square to the next corner's start, for corner 0.</summary>
    private static readonly (int Col, int Row)[] FirstQuarter = BuildFirstQuarter();

    /// <summary>The loop in the direction of travel.</summary>
    public static IReadOnlyList<(int Col, int Row)> Loop { get; } =
        Enumerable.Range(0, LoopLength).Select(i => Turn(FirstQuarter[i % SquaresPerCorner], i / SquaresPerCorner)).ToArray();

    /// <summary>Loop number of a corner's start square.</summary>
    public static int StartSquare(int corner) => corner * SquaresPerCorner;

    /// <summary>Start squares and the star squares eight steps after them are safe.</summary>
    public static bool IsSafe(int loopNumber) => loopNumber % SquaresPerCorner is 0 or 8;

    /// <summary>True for the star squares (safe squares that are not start squares).</summary>
    public static bool IsStar(int loopNumber) => loopNumber % SquaresPerCorner == 8;

    /// <summary>Home-column square k (0 to 4) of a corner, from the loop towards the centre.</summary>
    public static (int Col, int Row) HomeColumn(int corner, int k) => Turn((7, 1 + k), corner);

    /// <summary>A corner's finishing square, in its triangle of the centre.</summary>
    public static (int Col, int Row) Finish(int corner) => Turn((7, 6), corner);

    /// <summary>The grid cells of a corner's path: 51 loop squares from its start, 5 home-column squares, the finish.</summary>
    public static IReadOnlyList<(int Col, int Row)> PathCells(int corner) =>
        Enumerable.Range(0, LoopLength - 1).Select(i => Loop[(StartSquare(corner) + i) % LoopLength])
            .Concat(Enumerable.Range(0, HomeColumnLength).Select(k => HomeColumn(corner, k)))
            .Append(Finish(corner))
            .ToArray();

    /// <summary>Centre of a corner's 6 x 6 yard.</summary>
    public static Vector2 YardCentre(int corner) => Rotate(new Vector2(-4.5f, -4.5f) * Cell, corner);

    /// <summary>Where a corner's four pieces wait at home.</summary>
    public static Vector2[] HomeSpots(int corner)
    {
        var centre = YardCentre(corner);
        return [centre + new Vector2(-1, 1) * Cell, centre + new Vector2(1, 1) * Cell, centre + new Vector2(-1, -1) * Cell, centre + new Vector2(1, -1) * Cell];
    }

    /// <summary>The way into the board from a cell on its border (a corner cell's two ways added), zero for any other cell.</summary>
    public static Vector2 Inward((int Col, int Row) cell) =>
        new(cell.Col == 0 ? 1 : cell.Col == GridSize - 1 ? -1 : 0, cell.Row == 0 ? 1 : cell.Row == GridSize - 1 ? -1 : 0);

    /// <summary>Local position of a grid cell's centre (the board's centre is the origin).</summary>
    public static Vector2 Position((int Col, int Row) cell) => new((cell.Col - 7) * Cell, (cell.Row - 7) * Cell);

    /// <summary>The direction a corner's home column points to (towards the centre), in degrees counter-clockwise from up.</summary>
    public static float Facing(int corner) => -90f * corner;

    /// <summary>Turns a vector about the origin by a quarter clockwise per corner.</summary>
    public static Vector2 Rotate(Vector2 v, int corner)
    {
        for (var i = 0; i < corner % 4; i++) v = new Vector2(v.Y, -v.X);
        return v;
    }

    private static (int Col, int Row) Turn((int Col, int Row) cell, int corner)
    {
        var (x, y) = (cell.Col - 7, cell.Row - 7);
        for (var i = 0; i < corner % 4; i++) (x, y) = (y, -x);
        return (x + 7, y + 7);
    }

    // Up the column beside the yard, out along the arm above it, and round its end.
    private static (int, int)[] BuildFirstQuarter()
    {
        var cells = new List<(int, int)>();
        for (var row = 1; row <= 5; row++) cells.Add((6, row));
        for (var col = 5; col >= 0; col--) cells.Add((col, 6));
        cells.Add((0, 7));
        cells.Add((0, 8));
        return cells.ToArray();
    }
}
