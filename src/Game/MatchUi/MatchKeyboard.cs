using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

/// <summary>
/// A match from the keyboard, on a person's turn: Space or Enter rolls; while pieces glow, Tab and the arrow keys
/// move the focus ring among them and Space or Enter moves the one it marks, and 1 to 4 pick them, in their order
/// along the path (the one nearest its start first); Escape opens the menu when nothing with a close button is open.
/// </summary>
public sealed class MatchKeyboard : Behaviour, INavigationGroup
{
    private static readonly Key[] PickKeys = [Key.D1, Key.D2, Key.D3, Key.D4];
    private static readonly List<Button> NoneGlowing = [];

    public Button? menuButton;

    /// <summary>The person's glowing pieces, as their buttons, in order along the path.</summary>
    public IReadOnlyList<Selectable> NavigationMembers => Glowing();

    protected override void Start()
    {
        World.Current.Events.NavigationGroup = this;
        // Tab stops at a piece only while it glows.
        var gm = GameManager.gm;
        if (!gm.IsAlive()) return;
        for (var seat = 0; seat < 4; seat++)
            foreach (var piece in gm.PiecesOfSeat(seat))
                if (piece.GetComponent<Button>() is { } button) button.Navigable = false;
    }

    protected override void Update()
    {
        var events = World.Current.Events;
        var glowing = Glowing();
        // The ring starts on the first glowing piece, so Space or Enter alone plays a whole turn; not while a panel
        // lies over the pieces, whose buttons the keyboard is then choosing among.
        if (glowing.Count > 0 && !(events.Selected is Button chosen && glowing.Contains(chosen)) && events.CanReach(glowing[0].GameObject))
            events.Select(glowing[0]);
        for (var i = 0; i < PickKeys.Length; i++)
            if (Input.GetKeyDown(PickKeys[i]) && i < glowing.Count) glowing[i].Press();
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && RollableDice() is { } dice) dice.Press();
        if (Input.GetKeyDown(Key.Escape) && menuButton.IsAlive() && events.CanReach(menuButton.GameObject)) menuButton.Press();
    }

    private static List<Button> Glowing()
    {
        var gm = GameManager.gm;
        if (!gm.IsAlive() || GameManager.gameEnd) return NoneGlowing;
        var pieces = gm.PiecesOfSeat(gm.currentTurnIndex);
        // Every frame asks, and most frames none glows: the list is made only when one does.
        if (!pieces.Any(Glows)) return NoneGlowing;
        return pieces.Where(Glows).OrderBy(p => p.numberOfStepsAlreadyMoved).Select(p => p.GetComponent<Button>()).OfType<Button>().ToList();
    }

    private static bool Glows(PlayerPiece piece) => piece.moveNow && piece.IsHighlighted;

    // The dice of a person's turn that may roll now, and that a tap could reach (no panel over it).
    private static Button? RollableDice()
    {
        var gm = GameManager.gm;
        if (!gm.IsAlive() || GameManager.gameEnd || gm.rollingDice is not { canDiceRoll: true } dice) return null;
        if (GameManager.playingWithBots && gm.currentTurnIndex != 0) return null;
        return dice.GetComponent<Button>() is { Interactable: true } button && World.Current.Events.CanReach(dice.GameObject) ? button : null;
    }
}
