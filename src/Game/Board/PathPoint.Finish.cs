using System.Globalization;
using Marrowdice.Game.Art;

namespace Marrowdice.Game.Board;

public sealed partial class PathPoint
{
    /// <summary>The size of a piece that has come home, small enough for four side by side in the triangle.</summary>
    public const float FinishedScale = 0.55f;

    // The centre triangle's base is three cells wide and its centroid, where the square stands, a third of its height up.
    private const float CentroidFromBase = BoardLayout.Cell / 2;

    /// <summary>A finishing square's pieces that have come home, in the order they came.</summary>
    public List<PlayerPiece> finishedPieces = new();

    /// <summary>The count of pieces home, shown on a finishing square once the first one is there.</summary>
    public Text? finishedCount;

    /// <summary>Which way the triangle points: the seat's corner (0 to 3) that the square's base faces.</summary>
    public int corner;

    /// <summary>
    /// Takes a piece onto the finishing square: the pieces home stand side by side along the triangle's base, the new
    /// one last, and the count shows how many are home. Returns where the arriving piece stands (a world position).
    /// </summary>
    public Vector3 Finish(PlayerPiece piece)
    {
        if (!finishedPieces.Contains(piece)) finishedPieces.Add(piece);
        var count = finishedPieces.Count;
        for (var k = 0; k < count - 1; k++) finishedPieces[k].Transform.TweenMove(FinishedSpot(k, count), LayoutTime);
        if (finishedCount is not null)
        {
            finishedCount.Value = count.ToString(CultureInfo.InvariantCulture);
            finishedCount.Transform.Parent!.GameObject.SetActive(true);
        }
        return FinishedSpot(count - 1, count);
    }

    /// <summary>
    /// Where finished piece k of c stands: in a row along the triangle's base, upright pawns clear of its edges (a row
    /// across the board in the upper and lower triangles, a column in the side ones, where pawns need more room).
    /// </summary>
    public Vector3 FinishedSpot(int k, int count)
    {
        var across = corner % 2 == 0;
        var (spacing, fromBase) = across ? (21f, 14f) : (24f, 12f);
        var along = BoardLayout.Rotate(Vector2.UnitX, corner);
        var inward = BoardLayout.Rotate(Vector2.UnitY, corner);
        var pawnCentre = along * (k - (count - 1) / 2f) * spacing + inward * (fromBase - CentroidFromBase);
        // The pawn's picture stands above the piece's own point.
        var offset = pawnCentre - new Vector2(0, PieceArt.PawnRise * FinishedScale);
        var local = Transform.LocalPosition + new Vector3(offset, 0);
        return Transform.Parent is { } holder ? holder.TransformPoint(local) : local;
    }
}
