using Marrowdice.Game.Match;
using Marrowdice.Game.Rooms;

namespace Marrowdice.Game.Tests.Rooms;

/// <summary>Quick reactions in a room's match, on the real match scene, which shows the table turned to this player's seat.</summary>
public sealed class RoomReactionTests() : RoomGame(realMatch: true)
{
    private static int ShownAt(int seat) => GameManager.gm.emojiHolder[seat].Children.Count(c => !c.GameObject.IsDestroyed);

    // This player's room of two (they sit at seat 0, the friend at 2), or a friend's room of four joined second (this
    // player at seat 1, the friend at 0, the computer in the rest): where the friend's reaction shows.
    [Theory]
    [InlineData(false, 0, 2)]
    [InlineData(true, 1, 3)]
    public void A_friends_reaction_shows_at_their_seat_and_this_players_at_theirs_with_the_buttons_resting_three_seconds(bool friendHosts, int ownSeat,
        int friendShownAt)
    {
        var bela = Friend("Bela");
        if (friendHosts)
        {
            var code = Post("/api/v1/member/createroom", bela, new { seats = "4" })["data"]!["code"]!.GetValue<string>();
            _game.Platform.Activate(RoomLink.Of(code));
            _game.Host.Frames(3);
            Post("/api/v1/member/startroom", bela, new { code, computers = "1" });
            _game.Host.Advance(2);
        }
        else
        {
            var code = HostsRoom(2);
            FriendRoom("joinroom", bela, code);
            Click("StartMatch");
            _game.Host.Frames(3);
        }
        // The match's loading card lies over the scene at first.
        _game.Host.Advance(6);
        var matchId = GameManager.MatchId;
        Assert.Equal((matchId, ownSeat), MatchReactions.Followed);

        Assert.Equal("Reaction sent", Post("/api/v1/match/react", bela, new { matchId, picture = "2" })["message"]!.GetValue<string>());
        Assert.True(_game.Host.RunUntil(() => ShownAt(friendShownAt) == 1, 3), $"the friend's reaction shows at seat {friendShownAt}");
        Assert.Equal(0, ShownAt(0));

        var button = _game.Host.Find("Reaction 0")!.GetComponent<Button>()!;
        _game.Host.Click(button.GameObject);
        Assert.True(_game.Host.RunUntil(() => ShownAt(0) == 1, 1), "this player's reaction shows at their own seat, at the bottom");
        Assert.False(button.Interactable);
        _game.Host.Click(button.GameObject);
        _game.Host.Advance(1);
        Assert.Equal(1, ShownAt(0));
        _game.Host.Advance(2.1);
        Assert.True(button.Interactable);
        // Everyone's reactions are on the service once each, at their seats.
        var listed = Post("/api/v1/match/reactions", bela, new { matchId })["data"]!.AsArray();
        Assert.Equal([(ownSeat == 0 ? 2 : 0, 2), (ownSeat, 0)], listed.Select(r => (r!["seat"]!.GetValue<int>(), r["picture"]!.GetValue<int>())));
    }
}
