using Marrowdice.Game.Art;
using Marrowdice.Game.Dice;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>A profile's card of lifetime dice counts: the bars, the verdict of the fairness test and its p-value.</summary>
public static class DiceCard
{
    public static readonly Vector2 Size = new(960, 380);

    /// <summary>The card at a point, for the offline matches' counts or the account's cash matches'.</summary>
    public static Transform Build(Transform parent, Vector2 at, bool cashMatches)
    {
        var counts = DiceTally.Lifetime(cashMatches);
        var verdict = DiceVerdict.Of(counts);
        var card = Cards.Card(parent, "DiceCard", at, Size);
        Ui.Label(card, "Heading", cashMatches ? "Your dice in cash matches" : "Your dice", new Vector2(0, 145), new Vector2(860, 60), 44,
            Palette.Ink, TextAnchor.Left, bold: true);
        Ui.Label(card, "Verdict", verdict.Text, new Vector2(-90, 85), new Vector2(680, 56), 40, verdict.Fair ? Palette.Go : Palette.Red,
            TextAnchor.Left, bold: true);
        Cards.Caption(card, "PValue", verdict.Detail, new Vector2(330, 85), 200, TextAnchor.Right).FontSize = 28;
        FaceBars.Build(card, "Bars", new Vector2(0, -65), 120, Palette.Blue).Show(counts);
        return card;
    }
}
