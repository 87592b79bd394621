/*
 * Checks the line of text that tells whose turn it is and what to do. Against the computer it
 * addresses the player directly or names the computer seat; in a local match it names the player
 * by number.
 */
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.MatchUi;

public class TurnCaptionTests
{
    private static string Caption(MatchDriver match)
    {
        // Runs a frame first so that the caption reflects the latest state.
        match.Game.Host.Frame();
        return match.Game.Host.Find("TurnCaption")!.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void Against_the_computer_the_caption_follows_the_player_and_names_the_computer_seat_on_turn()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, firstSeat: 0);
        Assert.Equal("Your turn: tap the dice", Caption(match));

        // A six lets pieces leave home, so there is a choice to make.
        match.Roll(6);
        Assert.Equal("Your turn: pick a piece to move", Caption(match));

        match.GiveTurnTo(1);
        var name = match.Gm.allPlayers[1].GetComponent<SeatPanel>()!.nameLabel!.Value;
        Assert.Equal($"{name} is playing", Caption(match));
    }

    [Fact]
    public void In_a_local_match_the_caption_names_the_player_on_turn()
    {
        // Seat 2 is the second player of a two-seat match.
        using var match = MatchDriver.Open(GameManager.LocalGameSceneName, 2, firstSeat: 2);

        Assert.Equal("Player 2: tap the dice", Caption(match));
    }
}
