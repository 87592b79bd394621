/*
 * Covers whose turn comes next and what the match shows when it changes. The turn order is checked
 * first as a plain table on GameManager.NextSeat, then in running matches by listening to
 * MatchEvents.TurnOpened or by calling changeTurn directly. Two-seat matches use seats 0 and 2,
 * which sit opposite each other in the numbering, so several tests depend on that gap. The last
 * test uses a GameHost without the MatchDriver, as it has to watch the loading time before the
 * first turn.
 */
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Match;

public class TurnCycleTests
{
    // Seat count, the index before the turn change, the seat opened: the table of the turn order, and its wrap.
    public static TheoryData<int, int, int?> Order => new()
    {
        { 4, 0, 1 }, { 4, 1, 2 }, { 4, 2, 3 }, { 4, 3, 0 }, { 4, 4, null },
        { 3, 0, 1 }, { 3, 1, 2 }, { 3, 2, 0 }, { 3, 3, null },
        { 2, 0, 2 }, { 2, 1, 0 }, { 2, 2, 0 }, { 2, 5, 0 },
    };

    /// <summary>
    /// NextSeat takes the index already raised by one. With four seats, index 3 asks for
    /// NextSeat(4, 4) and wraps to 0, while index 4 asks for 5 and gets null; with two seats, index
    /// 0 asks for 1 and gets seat 2.
    /// </summary>
    [Theory, MemberData(nameof(Order))]
    public void The_next_seat_follows_the_turn_order_table(int seats, int index, int? expected) =>
        Assert.Equal(expected, GameManager.NextSeat(seats, index + 1));

    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void A_computer_match_opens_only_the_seats_in_play_and_hides_the_others(int seats, int[] inPlay)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, seats);
        var opened = new List<int>();
        MatchEvents.TurnOpened += opened.Add;

        // The run must be long enough for every seat in play to open at least once, or the
        // comparison below fails.
        match.PlayFor(120);

        // Distinct and Order drop the sequence, so this proves only which seats opened; the pairs
        // at the end prove the order.
        Assert.Equal(inPlay, opened.Distinct().Order());
        for (var seat = 0; seat < 4; seat++)
        {
            var shown = inPlay.Contains(seat);
            Assert.Equal(shown, match.Gm.allPlayers[seat].ActiveSelf);
            Assert.Equal(shown, match.Gm.ludoHomes[seat].ActiveSelf);
            Assert.Equal(shown, match.Gm.PiecesOfSeat(seat)[0].GameObject.ActiveInHierarchy);
        }
        // Seats follow each other in order: every opened seat is the one after the previous in the seats in play.
        var pairs = opened.Zip(opened.Skip(1));
        // The same seat twice in a row is allowed. Otherwise the next place in inPlay is taken
        // with a wrap: for seats 0 and 2, seat 2 is at place 1, and (1 + 1) % 2 leads back to seat
        // 0.
        Assert.All(pairs, p => Assert.True(p.First == p.Second || inPlay[(Array.IndexOf(inPlay, p.First) + 1) % inPlay.Length] == p.Second));
    }

    [Fact]
    public void In_a_local_match_the_dice_moves_to_the_corner_of_the_seat_on_turn_and_takes_its_colour()
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 4, firstSeat: 0);

        for (var seat = 1; seat <= 4; seat++)
        {
            match.Gm.changeTurn();
            // Starting from seat 0, the four changes lead to seats 1, 2, 3 and, by the remainder,
            // 0.
            var expected = seat % 4;
            Assert.Equal(GameManager.DiceCorners[expected], match.Dice.Transform.LocalPosition);
            Assert.Same(match.Gm.playerBgSprites[expected], match.Dice.GetComponent<Image>()!.Sprite);
            Assert.True(match.Dice.GetComponent<Button>()!.Interactable);
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(i == expected, match.Gm.allPlayers[i].GetComponent<Image>()!.Enabled));
        }
        // Only the last four are compared, so a turn sound from the opening of the match does no
        // harm.
        Assert.Equal(new[] { "turn", "turn", "turn", "turn" }, match.Game.Audio.Played.Where(c => c == "turn").TakeLast(4));
    }

    [Fact]
    public void A_two_seat_local_match_names_the_second_player_at_the_top_right()
    {
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 2);

        // The second player sits at index 2, not 1, yet is named by player number.
        Assert.Equal("Player 2", match.Gm.allPlayers[2].GetComponent<Marrowdice.Game.MatchUi.SeatPanel>()!.nameLabel!.Value);
        Assert.False(match.Gm.allPlayers[1].ActiveSelf);
        Assert.False(match.Gm.allPlayers[3].ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_fills_in_five_seconds_and_the_first_turn_comes_in_that_frame()
    {
        using var game = new GameHost();
        Marrowdice.Game.Scenes.SceneLaunch.Prepare(GameManager.GameSceneName, new Dictionary<string, string> { ["seats"] = "4" });
        game.Open(GameManager.GameSceneName);
        var opened = 0;
        MatchEvents.TurnOpened += _ => opened++;

        game.Host.Advance(4.9);
        Assert.Equal(0, opened);
        // At 4.9 of 5 seconds the bar should stand near 0.98; the upper limit proves it is not yet
        // full.
        Assert.InRange(Marrowdice.Game.MatchUi.UIManager.uiManager._fillImage!.FillAmount, 0.9f, 0.999f);
        // Stops as soon as the turn opens, so the full bar and hidden panel are seen at that
        // moment and not later.
        game.Host.RunUntil(() => opened > 0, 0.2);

        Assert.Equal(1, opened);
        Assert.Equal(1f, Marrowdice.Game.MatchUi.UIManager.uiManager._fillImage!.FillAmount);
        Assert.False(Marrowdice.Game.MatchUi.UIManager.uiManager._loadingPanel!.ActiveSelf);
    }
}
