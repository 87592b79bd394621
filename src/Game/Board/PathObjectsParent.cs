using Marrowdice.Game.Match;

namespace Marrowdice.Game.Board;

/// <summary>The board's squares in the orders pieces travel them: the shared loop and each colour's path.</summary>
public sealed class PathObjectsParent : Behaviour
{
    public PathPoint[] commonPoints = [];
    public PathPoint[] redPathPoints = [];
    public PathPoint[] greenPathPoints = [];
    public PathPoint[] bluePathPoints = [];
    public PathPoint[] yellowPathPoints = [];

    protected override void Awake()
    {
        for (var i = 0; i < commonPoints.Length; i++) commonPoints[i].pathNum = i;
    }

    /// <summary>The path a seat's pieces walk, by the colour the seat plays in this kind of match.</summary>
    public PathPoint[] PathOf(int seat) => SeatColors.Of(seat, GameManager.onlineMultiPlay) switch
    {
        PieceColor.Yellow => yellowPathPoints,
        PieceColor.Green => greenPathPoints,
        PieceColor.Blue => bluePathPoints,
        _ => redPathPoints,
    };

    /// <summary>
    /// True when the loop square n steps ahead of the piece holds a lone, unprotected opponent on a square that
    /// is not safe. It counts along the loop only, so a piece about to turn into its home column still looks ahead.
    /// </summary>
    public bool ForeseesCapture(PlayerPiece piece, int steps)
    {
        if (piece.commonPointNum < 0 || commonPoints.Length == 0) return false;
        var target = commonPoints[(piece.commonPointNum + steps) % commonPoints.Length];
        if (target.isSafeSpot || target.multipleObjects.Count != 1) return false;
        var other = target.multipleObjects[0];
        return !other.cannotKill && other.GameObject.Tag != piece.GameObject.Tag;
    }
}
