using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds the seat panels beside the board's corners: a card with avatar and name, and the turn highlight.</summary>
internal static class SeatPanelBuilder
{
    public static readonly Vector2 CardSize = new(480, 170);

    /// <summary>Where a seat's panel sits: beside its corner, above or below the board.</summary>
    public static Vector2 PanelCentre(int seat) => new(seat is 0 or 1 ? -280 : 280, seat is 0 or 3 ? -581 : 627);

    /// <summary>The dice slot of a seat, at the outer end of its card (the corners of a local match's dice).</summary>
    public static Vector2 SlotCentre(int seat) => new(seat is 0 or 1 ? -424 : 416, PanelCentre(seat).Y);

    public static GameObject Build(Transform holder, int seat, PieceColor color, string name, int avatar, bool showPawnInSlot)
    {
        var centre = PanelCentre(seat);
        var left = seat is 0 or 1;
        var outward = left ? -1 : 1;
        var panel = Ui.Child(holder, $"Seat {seat}", centre, CardSize + new Vector2(24));
        var highlight = panel.AddComponent<Image>();
        highlight.Sprite = Shapes.RoundedBox((int)CardSize.X + 24, (int)CardSize.Y + 24, 52);
        highlight.Color = Palette.Yellow;
        highlight.RaycastTarget = false;
        highlight.Enabled = false;
        var pulse = panel.AddComponent<Animator>();
        pulse.Add(new AnimationClip("turn", go => [go.Transform.TweenScale(1.04f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)],
            go => go.Transform.LocalScale = Vector3.One));
        pulse.DefaultClip = "turn";
        pulse.Enabled = false;

        Ui.Box(panel.Transform, "Shadow", new Vector2(0, -8), CardSize, Palette.Shadow, 44).RaycastTarget = false;
        Ui.Box(panel.Transform, "Card", Vector2.Zero, CardSize, Palette.Card, 44).RaycastTarget = false;
        var paint = SeatColors.Paint(color);
        var slot = SlotCentre(seat) - centre;
        Ui.Box(panel.Transform, "Slot", slot, new Vector2(150), paint.WithAlpha(0.18f), 34).RaycastTarget = false;
        if (showPawnInSlot) Ui.Picture(panel.Transform, "Pawn", PieceArt.Pawn(color), slot + new Vector2(0, 4), new Vector2(72, 92)).RaycastTarget = false;
        var avatarAt = new Vector2(-10 * outward, 0);
        Ui.Picture(panel.Transform, "AvatarRing", Shapes.Circle(136), avatarAt, new Vector2(136)).Color = paint;
        var picture = Ui.Picture(panel.Transform, "Avatar", Avatars.At(avatar), avatarAt, new Vector2(120));
        picture.RaycastTarget = false;
        var label = Ui.NameLabel(panel.Transform, "Name", name, new Vector2(-165 * outward, 0), new Vector2(140, 60), 40, Palette.Ink,
            left ? TextAnchor.Left : TextAnchor.Right, bold: true);
        var seatPanel = panel.AddComponent<SeatPanel>();
        seatPanel.avatar = picture;
        seatPanel.nameLabel = label;
        return panel;
    }
}
