using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.Rooms;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>The reaction buttons of a match played with other people, below the board between the two lower seats' scores.</summary>
public static class ReactionBarBuilder
{
    private const float ButtonSize = 84;

    /// <summary>Builds the bar when the match has other people to react to; nothing otherwise.</summary>
    public static void Place(Transform canvas, GameManager gm)
    {
        // The match named is the one loading; any other (a local ticket after it, say) has no reactions here.
        if (MatchReactions.Followed?.MatchId is not { } followed || followed != GameManager.MatchId) return;
        var bar = Ui.Child(canvas, "Reactions", new Vector2(0, -708), new Vector2(300, ButtonSize));
        var reactions = bar.AddComponent<MatchReactions>();
        reactions.gm = gm;
        reactions.buttons = [.. Enumerable.Range(0, gm.emojis.Length).Select(picture =>
        {
            var button = Ui.IconButton(bar.Transform, $"Reaction {picture}", Shapes.Circle((int)ButtonSize), new Vector2((picture - 1) * 100, 0),
                new Vector2(ButtonSize), Palette.Card);
            Ui.Picture(button.Transform, "Picture", MatchIcons.Emoji(picture), Vector2.Zero, new Vector2(ButtonSize - 16)).RaycastTarget = false;
            button.OnClick.AddListener(() => reactions.Send(picture));
            return button;
        })];
    }
}
