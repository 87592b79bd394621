/*
 * Build sets up a board-sized holder, scales it to the wanted width, then adds the base, the
 * yards, the squares and an empty holder for pieces, in that drawing order. Squares makes the
 * shared loop first, because each colour's path is put together from those same loop objects plus
 * its own home column and finish. Loop, home and finishing squares all start in Square and then
 * get their own flags and pictures. Marks and replaceable stars are collected in the caller's
 * ColourMarks for switching later.
 */
using Marrowdice.Engine.Physics;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds the board: its card, the four yards, every square with its contact area, and the paths over them.</summary>
internal static class BoardBuilder
{
    public const float BoardUnits = BoardLayout.GridSize * BoardLayout.Cell;

    /// <summary>
    /// Yards is indexed by corner, not by colour. Pieces is an empty holder in the board's own
    /// units, so what is placed in it scales with the board.
    /// </summary>
    public sealed record Result(Transform Board, PathObjectsParent Paths, GameObject[] Yards, Transform Pieces);

    /// <summary>
    /// The board at a canvas position and width; corner k shows the colour of seat k. The start squares' and home
    /// columns' colour-blind marks join the marks given.
    /// </summary>
    public static Result Build(Transform canvas, Vector2 position, float width, Func<int, PieceColor> colorOfCorner, ColourMarks marks)
    {
        BoardLayers.Configure();
        var board = Ui.Child(canvas, "Board", position, new Vector2(BoardUnits));
        // Everything below is laid out in board units and only this scale fits it to the canvas: a
        // width of half BoardUnits gives a scale of 0.5. Children must not be sized in canvas
        // units.
        board.Transform.LocalScale = new Vector3(width / BoardUnits);
        // The extra 16 units let the centred base stand out 8 units beyond the grid on every side.
        var baseSize = (int)BoardUnits + 16;
        Ui.Picture(board.Transform, "BoardBase", BoardArt.Base(baseSize), Vector2.Zero, new Vector2(baseSize)).RaycastTarget = false;
        // colorOfCorner is asked here and again for each loop square and path, so it must give the
        // same colour for a corner every time.
        var yards = Enumerable.Range(0, 4).Select(k => Yard(board.Transform, k, colorOfCorner(k))).ToArray();
        var paths = Squares(board.Transform, colorOfCorner, marks);
        // Made last, so that pieces are drawn over the squares.
        var pieces = Ui.Child(board.Transform, "Pieces", Vector2.Zero, new Vector2(BoardUnits));
        return new Result(board.Transform, paths, yards, pieces.Transform);
    }

    private static GameObject Yard(Transform board, int corner, PieceColor color)
    {
        var size = new Vector2(6 * BoardLayout.Cell);
        var yard = Ui.Picture(board, $"Yard {color}", BoardArt.Yard(color), BoardLayout.YardCentre(corner), size);
        yard.RaycastTarget = false;
        return yard.GameObject;
    }

    private static PathObjectsParent Squares(Transform board, Func<int, PieceColor> colorOfCorner, ColourMarks marks)
    {
        var holder = Ui.Child(board, "Squares", Vector2.Zero, new Vector2(BoardUnits));
        var paths = holder.AddComponent<PathObjectsParent>();
        // ToArray builds each loop square once. The four paths below pick from this array, so
        // pieces of different colours meet on the same PathPoint objects.
        paths.commonPoints = BoardLayout.Loop.Select((cell, i) => LoopSquare(holder.Transform, cell, i, colorOfCorner, marks)).ToArray();
        for (var corner = 0; corner < 4; corner++)
        {
            var color = colorOfCorner(corner);
            // This query is lazy: the home squares are only created when the path's ToArray runs,
            // after the finishing square. It must be enumerated once, since a second pass would
            // build a second column and add its marks again.
            var column = Enumerable.Range(0, BoardLayout.HomeColumnLength)
                .Select(k => Square(holder.Transform, $"Home {color} {k}", BoardLayout.HomeColumn(corner, k), SeatColors.Paint(color).Shade(0.1f)))
                .Select(square => Marked(square, color, HomeMarkSize, marks));
            var finish = FinishSquare(holder.Transform, corner, color);
            // The path starts on the corner's start square and wraps round the loop with the
            // modulo. It takes LoopLength - 1 squares, so from start s the last is s - 2
            // (wrapped); the square just behind the start is left out, and the path turns into the
            // home column there. Its total length is LoopLength + HomeColumnLength.
            var path = Enumerable.Range(0, BoardLayout.LoopLength - 1)
                .Select(i => paths.commonPoints[(BoardLayout.StartSquare(corner) + i) % BoardLayout.LoopLength])
                .Concat(column).Append(finish).ToArray();
            // The corners need four different colours: a repeated one would overwrite its earlier
            // path and leave another colour without any. Red takes the default branch.
            switch (color)
            {
                case PieceColor.Yellow: paths.yellowPathPoints = path; break;
                case PieceColor.Green: paths.greenPathPoints = path; break;
                case PieceColor.Blue: paths.bluePathPoints = path; break;
                default: paths.redPathPoints = path; break;
            }
        }
        return paths;
    }

    private static PathPoint LoopSquare(Transform holder, (int, int) cell, int number, Func<int, PieceColor> colorOfCorner, ColourMarks marks)
    {
        // Numbers run on from corner to corner, so the remainder finds a start square and the
        // whole-number division on the next line finds its corner. This must agree with
        // BoardLayout.StartSquare, or paths would begin on untinted squares.
        var isStart = number % BoardLayout.SquaresPerCorner == 0;
        var color = colorOfCorner(number / BoardLayout.SquaresPerCorner);
        var tint = isStart ? SeatColors.Paint(color) : Palette.Card;
        var square = Square(holder, $"PathPoint {number}", cell, tint);
        square.isCommonPoint = true;
        square.isSafeSpot = BoardLayout.IsSafe(number);
        square.borderShift = PathPoint.BorderShift(BoardLayout.Inward(cell));
        if (square.isSafeSpot)
        {
            var star = Ui.Picture(square.Transform.GetChild(0), "Star", BoardArt.Star, new Vector2(0, 1), new Vector2(34));
            star.Color = isStart ? Color.White : Color.Hex("#B9B2D3");
            star.RaycastTarget = false;
            // A start square is safe by its colour; its star makes way for the colour's mark.
            if (isStart) marks.plain.Add(star.GameObject);
        }
        return isStart ? Marked(square, color, StartMarkSize, marks) : square;
    }

    /// <summary>
    /// The start mark is as large as the star it replaces.
    /// </summary>
    private const float StartMarkSize = 34, HomeMarkSize = 26;

    // The colour's mark at the square's middle, hidden until the marks are switched on.
    private static PathPoint Marked(PathPoint square, PieceColor color, float size, ColourMarks marks)
    {
        // Child 0 is the square's tile, which Square adds first; adding anything before it there
        // would hang marks and stars on the wrong object.
        var mark = Ui.Picture(square.Transform.GetChild(0), "Mark", MarkArt.Mark(color), Vector2.Zero, new Vector2(size));
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        marks.marks.Add(mark.GameObject);
        return square;
    }

    private static PathPoint FinishSquare(Transform holder, int corner, PieceColor color)
    {
        var square = Square(holder, $"Finish {color}", BoardLayout.Finish(corner), SeatColors.Paint(color), tile: false);
        // The triangle's centroid is the finishing square; its picture's centre lies a quarter cell nearer the middle.
        var tile = square.Transform.GetChild(0);
        // The triangle is 1.5 cells high, so its centroid lies 0.5 cell from the base and its
        // middle 0.75 cell, which gives the quarter-cell shift. Only the picture moves and turns;
        // the square and its contact area stay at the centroid.
        tile.LocalPosition = new Vector3(BoardLayout.Rotate(new Vector2(0, BoardLayout.Cell / 4), corner), 0);
        tile.LocalRotation = BoardLayout.Facing(corner);
        tile.Size = new Vector2(3 * BoardLayout.Cell, 1.5f * BoardLayout.Cell);
        square.isWinSpot = true;
        square.corner = corner;
        square.finishedCount = FinishedCount(square.Transform, corner, color);
        return square;
    }

    // A small disc in the triangle, above the row of finished pieces, with their number; hidden until the first is home.
    private static Text FinishedCount(Transform square, int corner, PieceColor color)
    {
        // The disc hangs on the square and not on the turned tile, so only its place follows the
        // corner and the number stays upright.
        var disc = Ui.Picture(square, "Finished", Shapes.Circle(64), BoardLayout.Rotate(new Vector2(0, 18), corner), new Vector2(26));
        disc.RaycastTarget = false;
        var count = Ui.Label(disc.Transform, "Count", "", new Vector2(0, -1), new Vector2(24), 20, SeatColors.Paint(color).Shade(-0.5f), bold: true);
        disc.GameObject.SetActive(false);
        return count;
    }

    private static PathPoint Square(Transform holder, string name, (int, int) cell, Color tint, bool tile = true)
    {
        var go = Ui.Child(holder, name, BoardLayout.Position(cell), new Vector2(BoardLayout.Cell));
        go.Tag = PathPoint.Label;
        go.Layer = BoardLayers.Square;
        var face = Ui.Picture(go.Transform, "Tile", tile ? BoardArt.Tile : BoardArt.Triangle, Vector2.Zero, new Vector2(BoardLayout.Cell - 2));
        face.Color = tint;
        face.RaycastTarget = false;
        var edge = Ui.Picture(go.Transform, "Edge", BoardArt.TileEdge, Vector2.Zero, new Vector2(BoardLayout.Cell - 2));
        edge.RaycastTarget = false;
        edge.Enabled = tile;
        // At 0.8 of a cell, the contact areas of neighbouring squares stay 0.2 cell apart, so they
        // do not touch each other.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(BoardLayout.Cell * 0.8f);
        var square = go.AddComponent<PathPoint>();
        // Home-column and finishing squares are no loop squares: a piece standing there looks ahead from nowhere.
        square.pathNum = -1;
        return square;
    }
}
