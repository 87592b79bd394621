/*
 * Draws dice-face counts as a small bar chart. Build lays out the track, bar, count and face
 * picture of each column and keeps the bars and count labels; Show then fills them from a
 * FaceCounts. Show overwrites each bar and label, so it can be called again with new counts.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Dice;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>Six bars, one per face, each as tall as its count against the highest, with the count above and the face below.</summary>
public sealed class FaceBars
{
    private const float Pitch = 96, BarWidth = 60, FontSize = 32;

    /// <summary>
    /// Entry i of both arrays belongs to face i + 1.
    /// </summary>
    private readonly Image[] _bars;
    private readonly Text[] _counts;

    private FaceBars(Image[] bars, Text[] counts) => (_bars, _counts) = (bars, counts);

    /// <summary>The bars centred at a point, the tallest <paramref name="height"/> high, in a colour.</summary>
    public static FaceBars Build(Transform parent, string name, Vector2 at, float height, Color color)
    {
        var row = Ui.Child(parent, name, at, new Vector2(Pitch * FaceCounts.Faces, height + 2 * FontSize + 20)).Transform;
        var bars = new Image[FaceCounts.Faces];
        var counts = new Text[FaceCounts.Faces];
        for (var i = 0; i < FaceCounts.Faces; i++)
        {
            // Centres the columns on the row: with six faces, x runs from -240 to 240 in steps of
            // 96.
            var x = (i - (FaceCounts.Faces - 1) / 2f) * Pitch;
            Ui.Box(row, $"Track {i + 1}", new Vector2(x, 0), new Vector2(BarWidth, height), Palette.CardShade, 12).RaycastTarget = false;
            var bar = Ui.Box(row, $"Bar {i + 1}", new Vector2(x, 0), new Vector2(BarWidth, height), color, 12);
            bar.RaycastTarget = false;
            // The bar keeps its full height and only its filled share changes, so Show never has
            // to resize or move it.
            bar.FillMethod = FillMethod.Vertical;
            bar.FillAmount = 0;
            bars[i] = bar;
            counts[i] = Ui.Label(row, $"Count {i + 1}", "0", new Vector2(x, height / 2 + FontSize / 2 + 6), new Vector2(Pitch, FontSize + 6),
                FontSize, Palette.InkSoft);
            Ui.Picture(row, $"Face {i + 1}", DiceArt.Faces[i], new Vector2(x, -height / 2 - FontSize / 2 - 10), new Vector2(FontSize + 8))
                .RaycastTarget = false;
        }
        return new FaceBars(bars, counts);
    }

    public void Show(FaceCounts counts)
    {
        // At least 1, so that with no throws counted the division gives empty bars instead of 0 /
        // 0.
        var highest = Math.Max(1, counts.Highest);
        for (var i = 0; i < FaceCounts.Faces; i++)
        {
            // The cast comes before the division; whole-number division would give 0 for each
            // count below the highest. With a highest of 20, a count of 5 fills 0.25 of the bar.
            _bars[i].FillAmount = (float)counts[i + 1] / highest;
            _counts[i].Value = counts[i + 1].ToString();
        }
    }
}
