using Marrowdice.Engine.Physics;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Board;

/// <summary>
/// One square of the board. A loop square (a common point) keeps a register of the pieces standing on it,
/// in order of arrival, and lays them out again whenever one arrives or leaves. A finishing square lines up the
/// pieces that have come home.
/// </summary>
public sealed partial class PathPoint : Behaviour
{
    public const string Label = "PathPoint";
    public const float SharedScale = 0.7f;
    public const float LayoutSeconds = 0.2f;

    // Pieces make room on a square at the pace of their steps.
    private static float LayoutTime => Pace.Seconds(LayoutSeconds);

    // Offsets added to each piece's entry position, by the number of pieces c (row c - 2) and register index k.
    private static readonly Vector2[][] LayoutOffsets =
    [
        [new(-14, 0), new(14, 0)],
        [new(0, 7.7f), new(-14, -7), new(14, -7)],
        [new(-14, 7.7f), new(14, 7.7f), new(-14, -7), new(14, -7)],
        [new(-14, 7.7f), new(14, 7.7f), new(-14, -7), new(14, -7), new(14, 7.7f)],
    ];

    public bool isSafeSpot;
    public bool isWinSpot;
    public bool isCommonPoint;
    public int pathNum;
    public Prefab? safeParticle;
    public List<PlayerPiece> multipleObjects = new();
    public List<Vector3> vector3s = new();

    /// <summary>Added to every shared layout's offsets on a square at the board's border, so its pieces stay on the board.</summary>
    public Vector2 borderShift;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isCommonPoint || other.GetComponent<PlayerPiece>() is not { } piece) return;
        if (!multipleObjects.Contains(piece))
        {
            if (GameManager.onlineMultiPlay && isSafeSpot) ShowSafeEffect();
            multipleObjects.Add(piece);
            vector3s.Add(piece.Transform.LocalPosition);
        }
        var count = multipleObjects.Count;
        if (count is >= 2 and <= 5)
            for (var k = 0; k < count; k++) Spread(k, count);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (isCommonPoint && other.GetComponent<PlayerPiece>() is { } piece) Release(piece);
    }

    /// <summary>A piece leaves the square: it is struck from the register, and the pieces left are laid out again.</summary>
    public void Release(PlayerPiece piece)
    {
        var index = multipleObjects.IndexOf(piece);
        if (index >= 0)
        {
            piece.SetLayout(null, piece.Transform.TweenScale(1, LayoutTime), 1);
            vector3s.RemoveAt(index);
            multipleObjects.RemoveAt(index);
        }
        var count = multipleObjects.Count;
        for (var k = 0; k < count; k++)
        {
            if (count is >= 2 and <= 4)
            {
                Spread(k, count);
                continue;
            }
            var rest = multipleObjects[k];
            rest.SetLayout(rest.Transform.TweenLocalMove(vector3s[k], LayoutTime), rest.Transform.TweenScale(1, LayoutTime), 1);
            if (!isSafeSpot) rest.cannotKill = false;
        }
    }

    private void Spread(int k, int count)
    {
        var piece = multipleObjects[k];
        var entry = vector3s[k];
        var offset = LayoutOffsets[count - 2][k];
        piece.Transform.LocalPosition = entry;
        piece.SetLayout(piece.Transform.TweenLocalMove(entry + new Vector3(offset + borderShift, 0), LayoutTime),
            piece.Transform.TweenScale(SharedScale, LayoutTime), SharedScale);
    }

    /// <summary>
    /// How far a shared layout moves inward on a square at the border (inward: the way into the board, or zero): a
    /// shared piece, pulsing while it may move, reaches about 28 units to the side of the square's centre and 33 above
    /// it, past the half cell of 24 (below it only its shadow, well within).
    /// </summary>
    public static Vector2 BorderShift(Vector2 inward) => new(inward.X * 5, inward.Y < 0 ? inward.Y * 10 : 0);

    private void ShowSafeEffect()
    {
        if (safeParticle is null || GameObject.Find("Canvas") is not { } canvas) return;
        Destroy(safeParticle.Instantiate(canvas.Transform, Transform.Position), 0.8f);
    }
}
