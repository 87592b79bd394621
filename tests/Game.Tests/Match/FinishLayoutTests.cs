/*
 * Checks that finished pieces are laid out inside their seat's triangle at the centre of the board
 * without covering each other, and that the counter beside them is right. The test brings four
 * pieces home one at a time and measures the whole group again after each arrival. Pawn, Corners,
 * Overlap and InTriangle do the geometry in world coordinates.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Match;

public class FinishLayoutTests
{
    // A seat whose triangle's base lies across the board (the lower one) and one whose base stands upright (the left one).
    public static TheoryData<int> Seats => new() { 0, 1 };

    [Theory, MemberData(nameof(Seats))]
    public void Pieces_that_come_home_stand_side_by_side_inside_their_triangle_with_their_count(int seat)
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 4, firstSeat: seat);
        var finish = match.Board.PathOf(seat)[^1];
        Assert.False(finish.finishedCount!.Transform.Parent!.GameObject.ActiveSelf);

        for (var n = 1; n <= 4; n++)
        {
            // From 55 a two finishes exactly, and the pieces still at home cannot use it, so the
            // move needs no tap. A finish gives another roll, which keeps the turn with this seat
            // for the next round.
            match.Place(seat, n - 1, 55);
            match.Roll(2);
            match.Wait(0.7);

            var home = match.Gm.PiecesOfSeat(seat).Take(n).ToArray();
            Assert.All(home, p => Assert.True(p.inWin));
            Assert.Equal(home, finish.finishedPieces);
            Assert.Equal(n.ToString(), finish.finishedCount.Value);
            Assert.True(finish.finishedCount.Transform.Parent!.GameObject.ActiveSelf);
            var pawns = home.Select(Pawn).ToArray();
            foreach (var (p, k) in home.Select((p, k) => (p, k)))
            {
                Assert.Equal(PathPoint.FinishedScale, p.Transform.LocalScale.X, 3);
                Assert.Equal(p.Transform.LocalScale, p.beforeAnimationScale);
                // A triangle is convex, so a rectangle with all four corners inside lies inside as
                // a whole.
                Assert.All(Corners(pawns[k]), c => Assert.True(InTriangle(finish, c), $"piece {k} of {n} reaches {c}, outside the triangle"));
                for (var j = 0; j < k; j++) Assert.False(Overlap(pawns[j], pawns[k]), $"pieces {j} and {k} of {n} overlap");
            }
        }
    }

    private static (Vector2 Centre, Vector2 Size) Pawn(PlayerPiece piece) =>
        piece.Transform.Children.Single(c => c.GameObject.Name == "Pawn").WorldRect;

    private static Vector2[] Corners((Vector2 Centre, Vector2 Size) r) =>
        [r.Centre + r.Size / 2, r.Centre - r.Size / 2, r.Centre + new Vector2(r.Size.X, -r.Size.Y) / 2, r.Centre + new Vector2(-r.Size.X, r.Size.Y) / 2];

    /// <summary>
    /// Rectangles that only touch do not overlap: two of width 10 with centres 10 apart give 10
    /// &lt; 10, which is false.
    /// </summary>
    private static bool Overlap((Vector2 Centre, Vector2 Size) a, (Vector2 Centre, Vector2 Size) b) =>
        MathF.Abs(a.Centre.X - b.Centre.X) < (a.Size.X + b.Size.X) / 2 && MathF.Abs(a.Centre.Y - b.Centre.Y) < (a.Size.Y + b.Size.Y) / 2;

    // The triangle of the finishing square: its base a cell and a half below the square, three cells wide, its apex at the board's centre.
    private static bool InTriangle(PathPoint finish, Vector2 p)
    {
        // Local corners before the turn to the seat's side: the base runs from x -72 to 72 at y
        // -24, and the apex is at (0, 48).
        Vector2[] corners = [new(-72, -24), new(72, -24), new(0, 48)];
        var v = corners.Select(c => finish.Transform.TransformPoint(new Vector3(BoardLayout.Rotate(c, finish.corner), 0))).Select(w => new Vector2(w.X, w.Y)).ToArray();
        // The sign tells on which side of the line from a to b the point lies; 0 means on the
        // line.
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var sides = new[] { Side(v[0], v[1], p), Side(v[1], v[2], p), Side(v[2], v[0], p) };
        // Equal signs mean inside, in either winding order, and the edge counts as inside. Before
        // rotation (0, 0) gives 3456 three times, while (0, -30) gives -864 for the base and
        // positive values for the other two.
        return sides.All(s => s >= 0) || sides.All(s => s <= 0);
    }
}
