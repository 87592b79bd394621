/*
 * Plays matches on the headless host through key presses and checks what they do to the dice, the
 * pieces, the focus ring and the menu. Tests about picking a piece start from ThreeGlowing, which
 * sets up a rolled six with three movable pieces; the others open a match directly. Rolls that
 * matter are queued before the key is pressed, and game time is then advanced past the roll or the
 * move before the outcome is read.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.MatchUi;

public class MatchKeyboardTests
{
    private const string Computer = GameManager.GameSceneName, Local = GameManager.LocalGameSceneName;

    // A roll key on a turn: a person's turn rolls (seat 0 against the computer, every seat passing the device), a
    // computer's turn does not even with its dice left tappable, and keys that are not roll keys do not roll.
    public static TheoryData<string, int, Key, bool> RollKeys => new()
    {
        { Computer, 0, Key.Space, true },
        { Computer, 0, Key.Enter, true },
        { Local, 2, Key.Enter, true },
        { Computer, 2, Key.Space, false },
        { Computer, 0, Key.D1, false },
        { Computer, 0, Key.Tab, false },
    };

    [Theory, MemberData(nameof(RollKeys))]
    public void A_roll_key_rolls_the_dice_on_a_person_s_turn(string scene, int seat, Key key, bool rolls)
    {
        using var match = MatchDriver.Open(scene, 4, firstSeat: seat);
        // Stopping the routines keeps a computer seat from rolling by itself, and the dice is then
        // unlocked by hand. Only the key and whose turn it is are left to decide whether the
        // queued 3 is rolled.
        match.Gm.StopAllCoroutines();
        match.Dice.canDiceRoll = true;
        match.Dice.GetComponent<Button>()!.Interactable = true;
        match.Game.Random.Rolls.Enqueue(3);

        match.Game.Host.Key(key);
        match.Wait(RollingDice.RollSeconds + 0.05);

        Assert.Equal(rolls, match.Game.Audio.Played.Contains("diceRoll"));
        // Without a roll the 3 stays in the queue and numberGot is still 0.
        Assert.Equal(rolls ? 3 : 0, match.Dice.numberGot);
    }

    /// <summary>Seat 0 after a six with pieces at 20, 10, at home and at 55 (too far on to move): three glow.</summary>
    private static (MatchDriver Match, PlayerPiece AtHome, PlayerPiece AtTen, PlayerPiece AtTwenty) ThreeGlowing()
    {
        // The caller owns the returned match and must dispose it. Piece numbers deliberately
        // differ from path order: piece 0 stands at 20, piece 1 at 10 and piece 2 is at home, so a
        // pick by piece number would give another result than a pick by progress.
        var match = MatchDriver.Open(Computer, 2, firstSeat: 0);
        var atTwenty = match.Place(0, 0, 20);
        var atTen = match.Place(0, 1, 10);
        var stuck = match.Place(0, 3, 55);
        // Only a six makes the piece at home movable along with the two on the path, and it must
        // be queued before Space starts the roll.
        match.Game.Random.Rolls.Enqueue(6);
        match.Game.Host.Key(Key.Space);
        match.Wait(RollingDice.RollSeconds + 0.05);
        var atHome = match.Gm.YellowPlayerPieces[2];
        Assert.True(atTwenty.IsHighlighted && atTen.IsHighlighted && atHome.IsHighlighted && !stuck.IsHighlighted);
        return (match, atHome, atTen, atTwenty);
    }

    // A number key picks the glowing pieces in their order along the path (the one nearest its start first); a number past them picks none.
    public static TheoryData<Key, int?> Picks => new()
    {
        { Key.D1, 0 },
        { Key.D2, 10 },
        { Key.D3, 20 },
        { Key.D4, null },
    };

    [Theory, MemberData(nameof(Picks))]
    public void A_number_key_moves_that_glowing_piece(Key key, int? picked)
    {
        var (match, atHome, atTen, atTwenty) = ThreeGlowing();
        using var _ = match;

        match.Game.Host.Key(key);
        // Allows for the longest move, six steps, and a little more.
        match.Wait(6 * PlayerPiece.StepSeconds + 0.3);

        // Turns each piece that moved back into the progress it started from: 16 gives 10, 26
        // gives 20, and a piece that left home gives 0. Pieces that stayed give null and are
        // dropped, so the comparison also fails if a second piece moved.
        int?[] moved = [atHome.inHome ? null : 0, atTen.numberOfStepsAlreadyMoved == 16 ? 10 : null, atTwenty.numberOfStepsAlreadyMoved == 26 ? 20 : null];
        Assert.Equal(picked is null ? [] : [picked], moved.Where(m => m is not null));
    }

    [Fact]
    public void The_focus_ring_starts_on_the_first_glowing_piece_moves_with_Tab_and_the_arrows_and_Enter_moves_the_marked_one()
    {
        var (match, atHome, atTen, atTwenty) = ThreeGlowing();
        using var _ = match;
        var events = match.Game.World.Events;

        Assert.Same(atHome.GameObject, events.Selected?.GameObject);
        Assert.Equal(atHome.Transform.WorldRect.Centre, events.FocusFrame()?.Centre);
        // Each Step presses a key, so the order of the entries is the order of the walk. From
        // home, Tab goes to 10, Right to 20 and Down wraps round to home; Left wraps back to 20
        // and Shift+Tab returns to 10, the piece Enter then moves to 16.
        string[] walk = [Step(Key.Tab), Step(Key.Right), Step(Key.Down), Step(Key.Left), Step(Key.Tab, KeyModifiers.Shift)];
        Assert.Equal([atTen.Name, atTwenty.Name, atHome.Name, atTwenty.Name, atTen.Name], walk);

        match.Game.Host.Key(Key.Enter);
        match.Wait(6 * PlayerPiece.StepSeconds + 0.3);
        Assert.Equal((true, 16, 20), (atHome.inHome, atTen.numberOfStepsAlreadyMoved, atTwenty.numberOfStepsAlreadyMoved));
        Assert.Null(events.FocusFrame());

        string Step(Key key, KeyModifiers modifiers = KeyModifiers.None)
        {
            match.Game.Host.Key(key, modifiers);
            return events.Selected?.Name ?? "none";
        }
    }

    [Fact]
    public void With_the_menu_open_over_glowing_pieces_Tab_walks_the_menu_and_closing_it_gives_the_ring_back_to_the_pieces()
    {
        var (match, atHome, _, _) = ThreeGlowing();
        using var _ = match;
        var events = match.Game.World.Events;

        match.Game.Host.Key(Key.Escape);
        // Eight Tabs reach the eight controls in turn; Right then stays on Restart and does not
        // step to a piece behind the menu.
        string[] walk = [.. Enumerable.Range(0, 8).Select(_ => Step(Key.Tab)), Step(Key.Right)];
        // No vibration switch: the test platform has no haptics.
        Assert.Equal(["Close", "SoundSwitch", "ShapesSwitch", "NormalSpeed", "FastSpeed", "FasterSpeed", "DiceCounts", "Restart", "Restart"], walk);

        match.Game.Host.Key(Key.Escape);
        Assert.Same(atHome.GameObject, events.Selected?.GameObject);
        // The piece is still at home, so none of the keys pressed in the menu moved it.
        Assert.True(atHome.inHome);

        string Step(Key key)
        {
            match.Game.Host.Key(key);
            return events.Selected?.Name ?? "none";
        }
    }

    [Fact]
    public void Escape_opens_the_menu_when_nothing_is_open_and_closes_it_again_and_the_dice_does_not_roll_under_it()
    {
        using var match = MatchDriver.Open(Computer, 2, firstSeat: 0);
        var menu = match.Game.Host.Find("MenuPanel");
        Assert.Null(menu);

        match.Game.Host.Key(Key.Escape);
        menu = match.Game.Host.Find("MenuPanel");
        Assert.NotNull(menu);
        match.Game.Host.Key(Key.Space);
        match.Wait(RollingDice.RollSeconds + 0.05);
        // A roll locks the dice, so canDiceRoll still being true after a full roll's time shows
        // that Space did nothing under the menu. The same key clears it at once when the menu is
        // closed.
        Assert.True(match.Dice.canDiceRoll);

        match.Game.Host.Key(Key.Escape);
        Assert.False(menu.ActiveSelf);
        match.Game.Host.Key(Key.Space);
        Assert.False(match.Dice.canDiceRoll);
    }

    [Fact]
    public void A_whole_match_against_the_computer_can_be_played_with_Space_alone()
    {
        using var match = MatchDriver.Open(Computer, 2, firstSeat: 0, seed: 11);
        var keys = 0;
        // Bounds the loop at 4000 presses a quarter of a second apart, about 1000 seconds of game
        // time, so a match that gets stuck fails the test and does not hang it.
        for (; keys < 4000 && !GameManager.gameEnd; keys++)
        {
            match.Game.Host.Key(Key.Space);
            match.Game.Host.AdvanceJumping(0.25);
        }
        // Gives the game over panel time to appear after gameEnd is set.
        match.Wait(2);

        Assert.True(GameManager.gameEnd, $"the match should end within {keys} presses");
        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);
        // Seat 0's turn passes only once it has rolled, and its pieces move only when picked: both took Space alone.
        Assert.Contains(match.Gm.YellowPlayerPieces, p => p.numberOfStepsAlreadyMoved > 1);
    }
}
