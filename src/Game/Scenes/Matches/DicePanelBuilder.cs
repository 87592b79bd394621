/*
 * Builds the dice card once, while the match menu is built, and hands back an action that only
 * activates the panel. Seats, colours and layout are fixed at that moment, but the counts are not.
 * Each row pairs its bars with a function that reads DiceTally, and the refresh callback given to
 * DicePanel runs those functions and redraws the bars.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Dice;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>The menu's "Dice": this match's face counts as bars, a row per seat in play and one for all of them together.</summary>
internal static class DicePanelBuilder
{
    private const float RowPitch = 220, BarHeight = 100;

    /// <summary>Builds the hidden panel; returns what shows it.</summary>
    public static Action Build(Transform canvas)
    {
        var cash = GameManager.onlineMultiPlay;
        var seats = GameManager.SeatsInPlay(GameManager.GameType);
        var panel = Cards.Scrim(canvas, "DicePanel");
        // The 230 is 190 above the rows for the title and close button, plus 40 below them.
        var height = (seats.Length + 1) * RowPitch + 230;
        var top = height / 2;
        Ui.Box(panel.Transform, "Card", Vector2.Zero, new Vector2(960, height), Palette.Card, 60);
        Ui.Label(panel.Transform, "Title", "Dice", new Vector2(0, top - 90), new Vector2(500, 100), 72, Palette.Ink, bold: true);
        var close = PanelsBuilder.CloseButton(panel.Transform, new Vector2(400, top - 80));
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));

        var rows = new List<(FaceBars Bars, Func<FaceCounts> Counts)>();
        for (var i = 0; i <= seats.Length; i++)
        {
            // The row's centre: with two seats the height is 890 and top 445, so the rows stand at
            // 145, -75 and -295.
            var y = top - 190 - (i + 0.5f) * RowPitch;
            if (i < seats.Length)
            {
                // A local for each pass, because the count function below runs after the loop,
                // when i is already past the last seat.
                var seat = seats[i];
                var color = SeatColors.Of(seat, cash);
                var row = Ui.Child(panel.Transform, $"Seat {seat}", new Vector2(-360, y), new Vector2(200, RowPitch)).Transform;
                Ui.Picture(row, "Pawn", PieceArt.Pawn(color), new Vector2(0, 30), new Vector2(60, 77)).RaycastTarget = false;
                // The colour's mark, so the row is told apart without its colour too.
                Ui.Picture(row, "Mark", MarkArt.Mark(color), new Vector2(0, 48), new Vector2(30)).RaycastTarget = false;
                Ui.Label(row, "Name", color.ToString(), new Vector2(0, -45), new Vector2(200, 50), 36, Palette.Ink, bold: true);
                rows.Add((FaceBars.Build(panel.Transform, $"Bars {seat}", new Vector2(90, y), BarHeight, SeatColors.Paint(color)),
                    () => DiceTally.OfSeat(seat)));
            }
            else
            {
                Ui.Label(panel.Transform, "AllSeats", "All seats", new Vector2(-360, y), new Vector2(200, 60), 38, Palette.Ink, bold: true);
                // Takes the same seats array as the rows above, so the total covers just the seats
                // listed.
                rows.Add((FaceBars.Build(panel.Transform, "Bars all", new Vector2(90, y), BarHeight, Palette.Ink),
                    () => DiceTally.Together(seats)));
            }
        }
        panel.GameObject.AddComponent<DicePanel>().refresh = () =>
        {
            foreach (var (bars, counts) in rows) bars.Show(counts());
        };
        return () => panel.GameObject.SetActive(true);
    }
}
