using Marrowdice.Engine.Physics;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds a seat's four pieces in its group, waiting at the spots of its yard.</summary>
internal static class PieceBuilder
{
    public const float ContactRadius = 12;

    /// <summary>
    /// The pieces of the seat at a corner; a person's pieces answer taps, a computer seat's do not. Their
    /// colour-blind marks join the marks given.
    /// </summary>
    public static PlayerPiece[] Build(Transform container, int corner, PieceColor color, RollingDice dice, bool tappable, ColourMarks marks)
    {
        var group = Ui.Child(container, $"Pieces {color}", Vector2.Zero, Vector2.Zero);
        var ghost = GhostTemplate(color);
        return BoardLayout.HomeSpots(corner).Select((spot, i) => Piece(group.Transform, color, corner, i, spot, dice, ghost, tappable, marks)).ToArray();
    }

    // The width of the mark on the pawn's head, in board units.
    private const float HeadWidth = 18;

    private static PlayerPiece Piece(Transform group, PieceColor color, int corner, int index, Vector2 spot, RollingDice dice,
        Prefab ghost, bool tappable, ColourMarks marks)
    {
        var go = Ui.Child(group, $"{color} {index + 1}", spot, new Vector2(40, 56));
        go.Tag = SeatColors.Label(color);
        go.Layer = BoardLayers.Piece;
        go.AddComponent<Image>().Color = Color.Clear;
        var glow = Ui.Picture(go.Transform, "Highlight", PieceArt.Glow, new Vector2(0, -4), new Vector2(50));
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        Ui.Picture(go.Transform, "Shadow", PieceArt.Shadow, new Vector2(0, -9), new Vector2(36, 13)).RaycastTarget = false;
        Ui.Picture(go.Transform, "Pawn", PieceArt.Pawn(color), new Vector2(0, PieceArt.PawnRise), new Vector2(34, 43.4f)).RaycastTarget = false;
        var mark = Ui.Picture(go.Transform, "Mark", MarkArt.Mark(color), new Vector2(0, PieceArt.HeadRise), new Vector2(HeadWidth));
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        marks.marks.Add(mark.GameObject);
        var area = go.AddComponent<CircleCollider2D>();
        area.Radius = ContactRadius;
        var piece = AddPiece(go, color);
        piece.myTurnIndex = corner;
        piece.inHome = true;
        piece.initPosition = new Vector3(spot, 0);
        piece.rollingDice = dice;
        piece.ghostSteps = ghost;
        piece.contactArea = area;
        if (tappable) go.AddComponent<Button>().OnClick.AddListener(piece.MakeMove);
        return piece;
    }

    /// <summary>
    /// Red is the fallback, so a colour added to the enum without a case here would silently become
    /// a red piece.
    /// </summary>
    private static PlayerPiece AddPiece(GameObject go, PieceColor color) => color switch
    {
        PieceColor.Yellow => go.AddComponent<YellowPlayerPiece>(),
        PieceColor.Green => go.AddComponent<GreenPlayerPiece>(),
        PieceColor.Blue => go.AddComponent<BluePlayerPiece>(),
        _ => go.AddComponent<RedPlayerPiece>(),
    };

    // A faint disc of the colour that fades as the piece steps away.
    private static Prefab GhostTemplate(PieceColor color) => new($"ghost {color}", parent =>
    {
        var image = Ui.Picture(parent!, "Ghost", PieceArt.Ghost, Vector2.Zero, new Vector2(26));
        image.Color = SeatColors.Paint(color).WithAlpha(0.55f);
        image.RaycastTarget = false;
        image.TweenColor(image.Color.WithAlpha(0), Pace.Seconds(PlayerPiece.StepSeconds));
        return image.GameObject;
    });
}
