/*
 * Checks the turn countdown of a cash match: how long it runs, what a missed turn costs, when a
 * seat drops out, and what stops it. The tests open a match with MatchDriver, wait simulated
 * seconds and read markers, dice and panels. Seat 0, the player, misses when the test does
 * nothing, while computer seat 2 has to be made to miss through LetRunOut. Many waits are picked
 * to fall just before or after 10.02 s, the length of 167 steps of 0.06 s.
 */
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Game.Tests.Match;

public class CashCountdownTests
{
    // A computer seat of a cash match gives up its turn when its first draw from 1 to 100 is 37.
    private static void LetRunOut(MatchDriver match, int seat)
    {
        // Scripted before the turn is handed over, so that the seat's draw finds it; the upper
        // bound 101 is exclusive.
        match.Game.Random.Script(1, 101, 37);
        match.GiveTurnTo(seat);
    }

    [Fact]
    public void The_countdown_empties_the_ring_in_167_steps_of_0_06_s_and_then_takes_the_turn()
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0);
        var ring = match.Gm.timerImage[0];
        Assert.True(ring.GameObject.ActiveSelf);
        Assert.Equal(1f, ring.FillAmount);

        match.Wait(5.01);
        // 83 steps made: 10 - 83 x 0.06 = 5.02 seconds left.
        Assert.Equal(0.502f, ring.FillAmount, 3);
        // At 9.99 s 166 steps are made (9.96 s) and the turn still stands; the 167th falls at
        // 10.02 s, inside the next wait of 0.04 s.
        match.Wait(9.99 - 5.01);
        Assert.Equal(3, match.MarkersLeft(0));
        Assert.True(match.Dice.canDiceRoll);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        match.Wait(0.04);

        Assert.Equal(2, match.MarkersLeft(0));
        Assert.False(match.Dice.canDiceRoll);
        Assert.False(match.Dice.GetComponent<Button>()!.Interactable);
        Assert.Equal(Vector3.One, ring.Transform.LocalScale);
        match.Wait(0.1);
        Assert.Equal(1, match.Gm.currentTurnIndex);
        Assert.False(ring.GameObject.ActiveSelf);
        Assert.True(match.Gm.timerImage[1].GameObject.ActiveSelf);
    }

    // Seat (0 the player, 2 a computer seat) and the missed turn it comes to: the markers left, the announcement, the drop.
    public static TheoryData<int, int> Misses => new()
    {
        { 0, 1 }, { 0, 2 }, { 0, 3 },
        { 2, 1 }, { 2, 3 },
    };

    [Theory, MemberData(nameof(Misses))]
    public void A_missed_turn_costs_a_marker_is_announced_and_the_third_drops_the_seat(int seat, int misses)
    {
        using var match = MatchDriver.OpenCash(2, firstSeat: 0);
        var name = match.Panel(seat).nameLabel!.Value;
        for (var miss = 1; miss <= misses; miss++)
        {
            // The log is emptied before each miss, so the lines expected below are those of a
            // single miss: five for the player, none for a computer seat.
            match.Game.Log.Clear();
            if (seat == 0) match.GiveTurnTo(0);
            else LetRunOut(match, seat);
            match.Wait(10.15);

            Assert.Equal(3 - miss, match.MarkersLeft(seat));
            Assert.Equal($"{name} missed {miss}/3 turns", match.Ui.dialogueMaker!.Value);
            Assert.True(match.Ui.dialogueMaker.GameObject.ActiveSelf);
            Assert.True(MatchMoments.Reached(MatchMoment.Missed));
            var logged = match.Game.Log.Messages.Where(m => m.StartsWith("Current Turn Miss", StringComparison.Ordinal)).ToArray();
            Assert.Equal(seat == 0 ? ["Current Turn Miss 0", .. Enumerable.Repeat("Current Turn Miss off0", 4)] : [], logged);
        }

        var dropped = misses == 3;
        Assert.Equal(dropped && seat == 0, match.Gm.p1Exited);
        Assert.Equal(dropped && seat == 2, match.Gm.p3Exited);
        Assert.Equal(dropped && seat == 0, match.Ui.SkipGameOverPanel!.ActiveSelf);
        Assert.Equal(dropped && seat == 0, MatchMoments.Reached(MatchMoment.Dropped));
        // Dropping the player ends the match; dropping seat 2 does not, even though it is the sole
        // opponent.
        Assert.Equal(dropped && seat == 0, GameManager.gameEnd);
        match.Wait(1.0);
        Assert.False(match.Ui.dialogueMaker!.GameObject.ActiveSelf);
    }

    // Each row: how the match ends while a seat's countdown runs ("clock": the clock runs out half a second before
    // the countdown would, in the second before the results; "away": 20 s in the background), the seat, and the
    // markers it has left (1: this miss would drop it).
    public static TheoryData<string, int, int> MissesAfterTheEnd => new()
    {
        { "clock", 0, 1 }, { "clock", 0, 3 }, { "clock", 2, 1 },
        { "away", 0, 1 }, { "away", 2, 1 },
    };

    [Theory, MemberData(nameof(MissesAfterTheEnd))]
    public void A_countdown_that_would_run_out_after_the_match_has_ended_takes_nothing(string end, int seat, int markers)
    {
        using var match = MatchDriver.OpenCash(2, firstSeat: 0);
        var group = match.Panel(seat).missMarkers!;
        while (group.ChildCount > markers) group.GetChild(0).SetParent(null);
        if (seat == 0) match.GiveTurnTo(0);
        else LetRunOut(match, seat);
        // With ten-second turns the clock ends at 9.5 s, the countdown would end at 10.02 s and
        // the results come at 10.5 s, so the miss would fall between the end and the results.
        if (end == "clock") match.Gm.gameTimer = GameManager.TurnSeconds - 0.5f;
        else match.Game.Host.StayInBackground(GameManager.BackgroundLossSeconds);

        match.Wait(GameManager.TurnSeconds + 0.5);

        Assert.True(GameManager.gameEnd);
        Assert.Equal(end == "clock", match.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal(markers, match.MarkersLeft(seat));
        Assert.False(match.Gm.p1Exited || match.Gm.p3Exited);
        Assert.False(match.Ui.SkipGameOverPanel!.ActiveSelf);
        Assert.False(match.Ui.dialogueMaker!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dropped_computer_seat_is_skipped_and_its_pieces_stay_on_the_board_to_be_captured()
    {
        using var match = MatchDriver.OpenCash(2, firstSeat: 0);
        for (var miss = 0; miss < 3; miss++)
        {
            LetRunOut(match, 2);
            match.Wait(10.15);
        }
        Assert.True(match.Gm.p3Exited);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        // The turn would go to seat 2 next; with that seat dropped it comes back to 0.
        match.Gm.changeTurn();
        Assert.Equal(0, match.Gm.currentTurnIndex);

        // Red starts on loop square 26 and yellow on 0: red progress 5 stands on square 30, yellow 28 on square 27.
        var victim = match.Place(2, 0, 5);
        // A roll of 3 takes this piece from 28 to 31, which is square 30, where the red piece
        // stands.
        var hunter = match.Place(0, 0, 28);
        match.Roll(3);
        match.Tap(hunter);
        match.Wait(3 * 0.2 + 0.3);

        Assert.Equal(5, hunter.killedScore);
        Assert.Equal("You killed " + match.Panel(2).nameLabel!.Value, match.Ui.dialogueMaker!.Value);
        Assert.NotNull(match.Game.Host.Find("Bomb"));
        // The captured piece goes back to progress 1 on its start square 26; the wait allows 0.05
        // s for each of its 5 steps and 0.2 s on either side.
        match.Wait(0.2 + 5 * 0.05 + 0.2);
        Assert.Equal(1, victim.numberOfStepsAlreadyMoved);
        Assert.False(victim.inHome);
        Assert.True(victim.cannotKill);
        Assert.Contains(victim, match.Board.commonPoints[26].multipleObjects);
        Assert.Equal("0", match.Panel(2).scoreLabel!.Value);
        // Three pieces at their starting 1, the hunter at 31 and 5 for the capture, less the four
        // starting steps, make 35. The caught seat has four pieces at 1, less 4, so 0.
        Assert.Equal((3 + 31 + 5 - 4).ToString(), match.Panel(0).scoreLabel!.Value);
        Assert.Equal(0, match.Gm.currentTurnIndex);
    }

    [Fact]
    public void A_player_who_rolls_but_picks_no_piece_in_time_loses_a_marker_and_the_glow_goes()
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0);
        match.Roll(4);
        var pieces = match.Gm.YellowPlayerPieces;
        Assert.All(pieces, p => Assert.True(p.IsHighlighted && p.moveNow));

        // The roll's own time is taken off, so the wait ends 10.1 s after the turn began: rolling
        // does not restart the countdown.
        match.Wait(10.1 - RollingDice.RollSeconds);

        Assert.Equal(2, match.MarkersLeft(0));
        Assert.All(pieces, p => Assert.False(p.IsHighlighted || p.moveNow));
        Assert.All(pieces, p => Assert.Equal(1, p.numberOfStepsAlreadyMoved));
        Assert.Equal(1, match.Gm.currentTurnIndex);
        // The turn has passed on, so a late tap must leave the piece where it is.
        match.Tap(pieces[0]);
        Assert.Equal(1, pieces[0].numberOfStepsAlreadyMoved);
    }

    [Fact]
    public void A_move_stops_the_countdown_and_an_extra_roll_gets_a_fresh_one()
    {
        using var match = MatchDriver.OpenCash(4, firstSeat: 0);
        // Eight seconds are used up first, so a countdown that ran on through the move would take
        // a marker before the check that three are left.
        match.Wait(8);
        match.Roll(6);
        match.TapAHighlightedPiece();
        match.Wait(6 * 0.2 + 0.3);
        Assert.Single(match.Gm.YellowPlayerPieces, p => p.numberOfStepsAlreadyMoved == 7);
        Assert.Equal(0, match.Gm.currentTurnIndex);
        Assert.True(match.Dice.canDiceRoll);

        // The six's extra roll has ten seconds of its own.
        match.Wait(9.5);
        Assert.Equal(3, match.MarkersLeft(0));
        Assert.True(match.Dice.canDiceRoll);
        match.Wait(0.6);
        Assert.Equal(2, match.MarkersLeft(0));
    }

    [Fact]
    public void A_seat_without_markers_only_passes_its_turn()
    {
        using var match = MatchDriver.OpenCash(2, firstSeat: 0);
        // The list is copied because detaching a marker changes the children being walked.
        foreach (var marker in match.Panel(2).missMarkers!.Children.ToList()) marker.SetParent(null);

        LetRunOut(match, 2);
        match.Wait(10.15);

        // A drop comes with the loss of the last marker, so a seat with none to lose is neither
        // announced nor dropped, and the turn simply goes to seat 0.
        Assert.Equal(0, match.Gm.currentTurnIndex);
        Assert.False(match.Gm.p3Exited);
        Assert.False(match.Ui.dialogueMaker!.GameObject.ActiveSelf);
    }
}
