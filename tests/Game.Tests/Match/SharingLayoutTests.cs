/*
 * Checks where pieces sharing one board square stand, how large they are drawn and whether they
 * can be captured. Each test opens its own four-seat match with seat 0 first, places pieces
 * through the MatchDriver, waits 0.3 seconds and reads positions, scales and cannotKill from the
 * pieces. A departure is brought about by switching off a piece's contactArea, not by playing a
 * move. The last test swaps fixed offsets for the limits of the board and covers the border
 * squares one by one.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Match;

public class SharingLayoutTests
{
    // Pieces on one square and where each stands, from the square's centre, in order of arrival.
    public static TheoryData<int, Vector2[]> Layouts => new()
    {
        { 1, [new(0, 0)] },
        { 2, [new(-14, 0), new(14, 0)] },
        { 3, [new(0, 7.7f), new(-14, -7), new(14, -7)] },
        { 4, [new(-14, 7.7f), new(14, 7.7f), new(-14, -7), new(14, -7)] },
        { 5, [new(-14, 7.7f), new(14, 7.7f), new(-14, -7), new(14, -7), new(14, 7.7f)] },
    };

    // Star square 8 is safe, so pieces of two colours share it without a capture.
    private static List<PlayerPiece> Gather(MatchDriver match, int count) =>
        Enumerable.Range(0, count).Select(i => i < 4 ? match.Place(0, i, 9) : match.Place(3, i - 4, 22)).ToList();

    // Pieces on the square before the first to arrive leaves: two to four left are spread by their new count, five
    // left all go back to where they arrived, at full size.
    public static TheoryData<int, Vector2[]> Departures => new()
    {
        { 3, [new(-14, 0), new(14, 0)] },
        { 4, [new(0, 7.7f), new(-14, -7), new(14, -7)] },
        { 5, [new(-14, 7.7f), new(14, 7.7f), new(-14, -7), new(14, -7)] },
        { 6, [new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(0, 0)] },
    };

    /// <summary>
    /// The fifth arrival gets the same offset as the second, (14, 7.7), because only four different
    /// spots exist.
    /// </summary>
    [Theory, MemberData(nameof(Layouts))]
    public void Pieces_sharing_a_square_are_shrunk_and_spread_by_their_count(int count, Vector2[] offsets)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        // Seat 0 at step 9 and seat 3 at step 22 both stand on commonPoints[8]. Seat 0 has only
        // four pieces, so the fifth and sixth come from seat 3.
        var pieces = Gather(match, count);
        match.Wait(0.3);

        var centre = match.Board.commonPoints[8].Transform.LocalPosition;
        for (var k = 0; k < count; k++)
        {
            var at = pieces[k].Transform.LocalPosition - centre;
            Assert.Equal(offsets[k].X, at.X, 3);
            Assert.Equal(offsets[k].Y, at.Y, 3);
            // Sharing uses one scale whatever the count from two to five; only a lone piece keeps
            // 1.
            Assert.Equal(count == 1 ? 1f : PathPoint.SharedScale, pieces[k].Transform.LocalScale.X, 3);
            // The remembered scale must follow the shrink too, not stay at full size.
            Assert.Equal(pieces[k].Transform.LocalScale, pieces[k].beforeAnimationScale);
        }
    }

    /// <summary>
    /// The count is taken before the departure, so each row lists one offset fewer: count 3 leaves
    /// two pieces at -14 and 14.
    /// </summary>
    [Theory, MemberData(nameof(Departures))]
    public void When_the_first_leaves_the_others_are_laid_out_again_by_their_new_count(int count, Vector2[] offsets)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var pieces = Gather(match, count);
        var centre = match.Board.commonPoints[8].Transform.LocalPosition;

        pieces[0].contactArea!.Enabled = false;
        match.Wait(0.3);

        var rest = pieces.Skip(1).ToList();
        // The square has to keep the rest in order of arrival, since offsets[k] belongs to the
        // k-th piece still there.
        Assert.Equal(rest, match.Board.commonPoints[8].multipleObjects);
        for (var k = 0; k < rest.Count; k++)
        {
            var at = rest[k].Transform.LocalPosition - centre;
            Assert.Equal(offsets[k].X, at.X, 3);
            Assert.Equal(offsets[k].Y, at.Y, 3);
            // Count 6 leaves five pieces, the case that falls back to full size at the centre.
            Assert.Equal(count == 6 ? 1f : PathPoint.SharedScale, rest[k].Transform.LocalScale.X, 3);
        }
        // The piece that left must lose its shrink as well.
        Assert.Equal(1f, pieces[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_piece_left_alone_on_a_safe_square_stands_where_it_arrived_at_full_size_and_stays_protected()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        var pieces = Gather(match, 2);
        var square = match.Board.commonPoints[8];

        pieces[0].contactArea!.Enabled = false;
        match.Wait(0.3);

        Assert.Equal([pieces[1]], square.multipleObjects);
        Assert.Equal(square.Transform.LocalPosition, pieces[1].Transform.LocalPosition);
        Assert.Equal(1f, pieces[1].Transform.LocalScale.X, 3);
        // Protection here comes from the square itself, so it outlasts the sharing, unlike on the
        // plain square in the next test.
        Assert.True(pieces[1].cannotKill);
    }

    [Fact]
    public void A_block_protects_its_pieces_and_a_piece_left_alone_on_a_plain_square_loses_the_protection()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        // Step 6 of seat 0 is commonPoints[5]: the index is one less than the step.
        var first = match.Place(0, 0, 6);
        Assert.False(first.cannotKill);
        var second = match.Place(0, 1, 6);
        match.Wait(0.3);
        Assert.True(first.cannotKill && second.cannotKill);

        second.contactArea!.Enabled = false;
        match.Wait(0.3);

        Assert.False(first.cannotKill);
        Assert.Equal([first], match.Board.commonPoints[5].multipleObjects);
    }
    // The loop squares at the board's border that the yellow path crosses (the ends of the arms).
    public static TheoryData<int> BorderSquares()
    {
        var data = new TheoryData<int>();
        // The loop stops before the last loop square, so the highest step used below is LoopLength
        // - 1. A non-zero Inward marks a square at the border.
        for (var n = 0; n < BoardLayout.LoopLength - 1; n++)
            if (BoardLayout.Inward(BoardLayout.Loop[n]) != Vector2.Zero) data.Add(n);
        return data;
    }

    [Theory, MemberData(nameof(BorderSquares))]
    public void Pieces_sharing_a_square_at_the_border_stay_on_the_board_even_at_the_top_of_their_pulse(int square)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        // Four pieces of one seat fill all four spots, the widest spread, and cannot capture each
        // other. Adding 1 turns the loop index into seat 0's step.
        var pieces = Enumerable.Range(0, 4).Select(i => match.Place(0, i, square + 1)).ToList();
        match.Wait(0.3);

        var holder = match.Board.Transform;
        // Half the board's width in the holder's own units; the corners are then turned into world
        // points because WorldRect is in world units.
        var edge = BoardLayout.GridSize * BoardLayout.Cell / 2;
        var low = holder.TransformPoint(new Vector3(-edge, -edge, 0));
        var high = holder.TransformPoint(new Vector3(edge, edge, 0));
        foreach (var piece in pieces)
        {
            Assert.Equal(PathPoint.SharedScale, piece.Transform.LocalScale.X, 3);
            var (centre, size) = piece.Transform.Children.Single(c => c.GameObject.Name == "Pawn").WorldRect;
            // The pulse grows the piece about its own point.
            var at = new Vector2(piece.Transform.Position.X, piece.Transform.Position.Y);
            // Growing about the piece's point also moves the picture's centre: one lying 10 units
            // above the point ends 10 × PulseScale above it. Scaling the size alone would miss
            // that shift.
            centre = at + (centre - at) * PlayerPiece.PulseScale;
            size *= PlayerPiece.PulseScale;
            Assert.True(centre.X - size.X / 2 >= low.X && centre.X + size.X / 2 <= high.X, $"{piece.Name} leaves the board sideways at {centre}");
            Assert.True(centre.Y - size.Y / 2 >= low.Y && centre.Y + size.Y / 2 <= high.Y, $"{piece.Name} leaves the board upwards or downwards at {centre}");
        }
    }
}
