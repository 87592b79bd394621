using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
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

    /// <summary>
    /// A cash match's parts of a seat panel: the name with the player id and three missed-turn hearts beneath it,
    /// the countdown ring round the avatar (returned), and the score beside the card, away from the board.
    /// </summary>
    public static Image AddCashParts(GameObject panel, int seat, PieceColor color)
    {
        var seatPanel = panel.GetComponent<SeatPanel>()!;
        var outward = seat is 0 or 1 ? -1 : 1;
        var column = -168 * outward;
        var name = seatPanel.nameLabel!;
        name.Transform.LocalPosition = new Vector3(column, 46, 0);
        name.Transform.Size = new Vector2(140, 50);
        name.FontSize = 36;
        var alignment = outward < 0 ? TextAnchor.Left : TextAnchor.Right;
        seatPanel.playerIdLabel = Ui.Label(panel.Transform, "PlayerId", "", new Vector2(column, 6), new Vector2(140, 34), 25, Palette.InkSoft, alignment);
        seatPanel.missMarkers = MissMarkers(panel.Transform, new Vector2(column, -44), outward, SeatColors.Paint(color));
        seatPanel.scoreLabel = ScoreGroup(panel.Transform, seat);
        return CountdownRing(panel.Transform, new Vector2(-10 * outward, 0));
    }

    // Faint hearts mark the places; the bright ones in the group are the misses the seat may still have, the one
    // nearest the avatar going first.
    private static Transform MissMarkers(Transform panel, Vector2 at, int outward, Color paint)
    {
        var slots = Enumerable.Range(0, GameManager.AllowedMisses).Select(i => at + new Vector2(-outward * (i * 46 - 46), 0)).ToArray();
        for (var i = 0; i < slots.Length; i++) Heart(panel, $"MissSlot {i}", slots[i], Palette.Disabled.WithAlpha(0.35f));
        var group = Ui.Child(panel, "MissMarkers", Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < slots.Length; i++) Heart(group.Transform, $"Marker {i}", slots[i], Palette.Red);
        return group.Transform;
    }

    private static void Heart(Transform parent, string name, Vector2 at, Color color)
    {
        var heart = Ui.Picture(parent, name, CashIcons.Heart, at, new Vector2(40));
        heart.Color = color;
        heart.RaycastTarget = false;
    }

    // Below the card for the seats under the board, above it for the seats over the board.
    private static Text ScoreGroup(Transform panel, int seat)
    {
        var y = seat is 0 or 3 ? -CardSize.Y / 2 - 46 : CardSize.Y / 2 + 46;
        var group = Ui.Box(panel, "ScoreGroup", new Vector2(0, y), new Vector2(250, 70), Palette.Ink.WithAlpha(0.62f), 35);
        group.RaycastTarget = false;
        Ui.Picture(group.Transform, "Star", BoardArt.Star, new Vector2(-95, 0), new Vector2(40)).Color = Palette.Yellow;
        Ui.Label(group.Transform, "Caption", "Score", new Vector2(-22, 0), new Vector2(100, 44), 30, Palette.OnDark.WithAlpha(0.8f));
        return Ui.Label(group.Transform, "Score", "0", new Vector2(72, 0), new Vector2(100, 56), 44, Palette.OnDark, bold: true);
    }

    // Empties as the turn's ten seconds run, pulsing while it runs.
    private static Image CountdownRing(Transform panel, Vector2 at)
    {
        var ring = Ui.Picture(panel, "CountdownRing", Shapes.Ring(168, 14), at, new Vector2(168));
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial360;
        ring.GameObject.AddComponent<CountdownRing>().ring = ring;
        var pulse = ring.GameObject.AddComponent<Animator>();
        pulse.Add(new AnimationClip("pulse", go => [go.Transform.TweenScale(1.06f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)],
            go => go.Transform.LocalScale = Vector3.One));
        pulse.DefaultClip = "pulse";
        ring.GameObject.SetActive(false);
        return ring;
    }
}
