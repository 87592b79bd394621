using Marrowdice.Engine.Logging;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.MatchUi;

public class TurnCaptionTests
{
    /// <summary>What has happened on the seat's turn when the caption is read.</summary>
    public enum Moment { Opened, RolledSix, Ended }

    // Each row: the match (scene or cash), its seats, the seat on turn, what has happened, and the caption ("{name}" is
    // the seat's name label). A four-seat cash match that ends while its last seat is on turn passes the turn once
    // more, past the last seat.
    public static TheoryData<string, int, int, Moment, string> Rows => new()
    {
        { GameManager.GameSceneName, 4, 0, Moment.Opened, "Your turn: tap the dice" },
        { GameManager.GameSceneName, 4, 0, Moment.RolledSix, "Your turn: pick a piece to move" },
        { GameManager.GameSceneName, 4, 1, Moment.Opened, "{name} is playing" },
        { GameManager.LocalGameSceneName, 2, 2, Moment.Opened, "Player 2: tap the dice" },
        { GameManager.OnlineGameSceneName, 4, 0, Moment.Opened, "Your turn: tap the dice" },
        { GameManager.OnlineGameSceneName, 4, 3, Moment.Opened, "{name} is playing" },
        { GameManager.OnlineGameSceneName, 4, 3, Moment.Ended, "" },
        { GameManager.OnlineGameSceneName, 2, 2, Moment.Ended, "" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void The_caption_says_whose_turn_it_is_and_what_to_do(string scene, int seats, int seat, Moment moment, string caption)
    {
        using var match = scene == GameManager.OnlineGameSceneName
            ? MatchDriver.OpenCash(seats, firstSeat: seat)
            : MatchDriver.Open(scene, seats, firstSeat: seat);
        var name = match.Panel(seat).nameLabel!.Value;
        match.Gm.StopAllCoroutines();
        if (moment == Moment.RolledSix) match.Roll(6);
        if (moment == Moment.Ended)
        {
            GameManager.gameEnd = true;
            match.Gm.changeTurn();
        }

        Assert.Equal(caption.Replace("{name}", name), Caption(match));
        Assert.Empty(match.Game.Log.At(LogLevel.Error));
    }

    private static string Caption(MatchDriver match)
    {
        // Runs a frame first so that the caption reflects the latest state.
        match.Game.Host.Frame();
        return match.Game.Host.Find("TurnCaption")!.GetComponent<Text>()!.Value;
    }
}
