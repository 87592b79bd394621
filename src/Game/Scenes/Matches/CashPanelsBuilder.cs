/*
 * Results builds the end-of-match card and stores its parts in the UIManager, while Skip and
 * ComeBack return their panels, both made by EarlyLoss, for the caller to keep. Names, scores,
 * prizes and pictures start empty, and the SeatPanel and RankCard components hold the references
 * through which they can be filled. The entry fee and the seats in play are read from GameManager
 * while building, so the match's type and pool value must be set beforehand. Every Home button
 * leads to the UIManager's QuitGame.
 */
using Marrowdice.Game.Backend;
using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>
/// Builds a cash match's panels: the results with a prize per place and the player's rank card, and the two panels
/// that end the match early against the player (dropped for missed turns, away too long).
/// </summary>
internal static class CashPanelsBuilder
{
    /// <summary>
    /// The distance between the middles of two rows; with rows 124 high it leaves a gap of 14.
    /// </summary>
    private const float RowPitch = 138;

    /// <summary>The results with the two-seat and the four-seat tables (row k is place k + 1) and the rank card.</summary>
    public static void Results(Transform canvas, UIManager ui)
    {
        var panel = PanelsBuilder.ResultsCard(canvas, new Vector2(0, 60), new Vector2(940, 1500));
        Ui.Label(panel.Transform, "Entry", "Entry " + Money.Rupees(GameManager.PoolValue), new Vector2(0, 490), new Vector2(600, 50), 38, Palette.InkSoft);
        // Both tables are built whatever the match's size and stand in the same place, each
        // hidden, so only one should be shown at a time.
        ui.twoPlayerPanel = Table(panel.Transform, "TwoPlayerPanel", 2);
        ui.fourPlayerPanel = Table(panel.Transform, "FourPlayerPanel", 4);
        ui.myRank = RankCard(panel.Transform);
        // Starts empty and hidden in the narrow strip between the rank card, which ends at -420,
        // and the Home button, which begins at -495. A taller line would run into one of them.
        ui.diceChecked = Ui.Label(panel.Transform, "DiceChecked", "", new Vector2(0, -458), new Vector2(880, 56), 32, Palette.InkSoft, bold: true);
        ui.diceChecked.GameObject.SetActive(false);
        Ui.Button(panel.Transform, "Home", "Home", new Vector2(0, -560), new Vector2(420, 130), Palette.Accent, Palette.OnDark)
            .OnClick.AddListener(ui.QuitGame);
        ui.GameOverPanel = panel.GameObject;
    }

    /// <summary>The panel of a player dropped for missed turns.</summary>
    public static GameObject Skip(Transform canvas, UIManager ui) =>
        EarlyLoss(canvas, ui, "SkipGameOverPanel", "Dropped from the match", "You let three turns run out, so this match counts as lost.");

    /// <summary>The panel of a player who came back after 20 seconds or more away.</summary>
    public static GameObject ComeBack(Transform canvas, UIManager ui) =>
        EarlyLoss(canvas, ui, "ComeBackOverPanel", "You were away too long", "Leaving the match for 20 seconds or more loses it.");

    // The rows of the seats in play stand in the middle of the table's place; the others stay hidden.
    private static GameObject Table(Transform parent, string name, int rows)
    {
        // The place is four rows high (552) for either table, so the rest of the card keeps its
        // layout in a two-seat match.
        var table = Ui.Child(parent, name, new Vector2(0, 190), new Vector2(860, 4 * RowPitch));
        // Centres the rows in play around zero. Four seats give a top of 207 and rows at 207, 69,
        // -69 and -207; two give 69 and -69. With three seats in the four-row table the rows stand
        // at 138, 0 and -138, and the fourth falls to -276, below the table's place, so it has to
        // stay hidden.
        var top = (Math.Min(rows, GameManager.SeatsInPlay(GameManager.GameType).Length) - 1) * RowPitch / 2;
        for (var rank = 0; rank < rows; rank++)
        {
            // Rank counts from 0 while the object's name counts from 1. The first place alone gets
            // the yellow tint.
            var row = Ui.Box(table.Transform, $"Place {rank + 1}", new Vector2(0, top - rank * RowPitch), new Vector2(860, 124),
                rank == 0 ? Palette.Yellow.WithAlpha(0.3f) : Palette.CardShade, 40);
            PanelsBuilder.Badge(row.Transform, rank, new Vector2(-356, 0));
            var seat = row.GameObject.AddComponent<SeatPanel>();
            seat.avatar = Ui.Picture(row.Transform, "Avatar", null, new Vector2(-250, 0), new Vector2(100));
            seat.nameLabel = Ui.NameLabel(row.Transform, "Name", "", new Vector2(-60, 0), new Vector2(260, 60), 40, Palette.Ink, TextAnchor.Left, bold: true);
            seat.scoreLabel = Ui.Label(row.Transform, "Score", "", new Vector2(140, 0), new Vector2(120, 60), 40, Palette.InkSoft, bold: true);
            var prize = Ui.Box(row.Transform, "Prize", new Vector2(310, 0), new Vector2(190, 80), Palette.Go, 40);
            seat.prizeLabel = Ui.Label(prize.Transform, "Amount", "", Vector2.Zero, new Vector2(170, 64), 44, Palette.OnDark, bold: true);
            // Row and table are hidden separately: a place only shows once both its row and the
            // table are active.
            row.GameObject.SetActive(false);
        }
        table.SetActive(false);
        return table;
    }

    private static GameObject RankCard(Transform parent)
    {
        var card = Ui.Box(parent, "MyRank", new Vector2(0, -270), new Vector2(860, 300), Palette.BackgroundTop, 50);
        // The ring is a full disc made before the avatar, which covers all but a rim 8 units wide
        // (176 against 160). Made after it, the disc would hide the picture.
        Ui.Picture(card.Transform, "Ring", Shapes.Circle(176), new Vector2(-300, 0), new Vector2(176)).Color = Palette.Yellow;
        var rank = card.GameObject.AddComponent<MatchUi.RankCard>();
        rank.avatar = Ui.Picture(card.Transform, "Avatar", null, new Vector2(-300, 0), new Vector2(160));
        rank.rankText = Ui.Label(card.Transform, "Rank", "", new Vector2(-60, 55), new Vector2(300, 90), 68, Palette.OnDark, TextAnchor.Left, bold: true);
        rank.scoreText = Ui.Label(card.Transform, "Score", "", new Vector2(-60, -45), new Vector2(300, 60), 42, Palette.OnDark.WithAlpha(0.85f), TextAnchor.Left);
        var prize = Ui.Box(card.Transform, "Won", new Vector2(255, 0), new Vector2(300, 220), Palette.Ink.WithAlpha(0.35f), 40);
        // The box's top edge is at 110, so the coin, centred at 118, sits across that edge and
        // leaves the space below for the two lines of text.
        Ui.Picture(prize.Transform, "Coin", CashIcons.Coin, new Vector2(0, 118), new Vector2(80)).RaycastTarget = false;
        rank.wonLabel = Ui.Label(prize.Transform, "WonLabel", "", new Vector2(0, 40), new Vector2(280, 50), 38, Palette.OnDark);
        rank.amountText = Ui.Label(prize.Transform, "Amount", "", new Vector2(0, -38), new Vector2(280, 100), 84, Palette.Yellow, bold: true);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// The two early endings differ only in object name, title and text; the warning, the lost fee
    /// and the way home are shared here.
    /// </summary>
    private static GameObject EarlyLoss(Transform canvas, UIManager ui, string name, string title, string text)
    {
        var panel = Cards.Scrim(canvas, name);
        // The card is a sibling of the texts and the button, not their parent, so it must be made
        // first to lie behind them, and moving it would not move them.
        Ui.Box(panel.Transform, "Card", new Vector2(0, 40), new Vector2(880, 760), Palette.Card, 60);
        Ui.Picture(panel.Transform, "Icon", Icons.Warning(160), new Vector2(0, 290), new Vector2(160)).RaycastTarget = false;
        Ui.Label(panel.Transform, "Title", title, new Vector2(0, 150), new Vector2(820, 100), 62, Palette.Ink, bold: true);
        var line = Ui.Label(panel.Transform, "Text", text, new Vector2(0, 20), new Vector2(740, 130), 42, Palette.InkSoft);
        // The explanation can be longer than the 740 units of its box, so it wraps within the
        // box's height of 130.
        line.Wrap = true;
        // The amount is written once, while building; a later change of the pool value does not
        // reach this line.
        Ui.Label(panel.Transform, "Fee", "Entry fee lost: " + Money.Rupees(GameManager.PoolValue), new Vector2(0, -85), new Vector2(740, 60), 40,
            Palette.Red, bold: true);
        Ui.Button(panel.Transform, "Home", "Home", new Vector2(0, -220), new Vector2(420, 130), Palette.Accent, Palette.OnDark)
            .OnClick.AddListener(ui.QuitGame);
        return panel.GameObject;
    }
}
