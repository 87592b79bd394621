using Marrowdice.Game.Match;
using Marrowdice.Game.Rooms;

namespace Marrowdice.Game.Tests.Rooms;

/// <summary>Quick reactions in a room's match, on the real match scene.</summary>
public sealed class RoomReactionTests() : RoomGame(realMatch: true)
{
    private static int ShownAt(int seat) => GameManager.gm.emojiHolder[seat].Children.Count(c => !c.GameObject.IsDestroyed);

    [Fact]
    public void A_friends_reaction_shows_at_their_seat_and_this_players_at_theirs_with_the_buttons_resting_three_seconds()
    {
        var code = HostsRoom(2);
        var bela = Friend("Bela");
        FriendRoom("joinroom", bela, code);
        Click("StartMatch");
        _game.Host.Frames(3);
        // The match's loading card lies over the scene at first.
        _game.Host.Advance(6);
        var matchId = GameManager.MatchId;
        Assert.Equal((matchId, 0), MatchReactions.Followed);

        Assert.Equal("Reaction sent", Post("/api/v1/match/react", bela, new { matchId, picture = "2" })["message"]!.GetValue<string>());
        Assert.True(_game.Host.RunUntil(() => ShownAt(2) == 1, 3), "the friend's reaction shows at seat 2");
        Assert.Equal(0, ShownAt(0));

        var button = _game.Host.Find("Reaction 0")!.GetComponent<Button>()!;
        _game.Host.Click(button.GameObject);
        Assert.True(_game.Host.RunUntil(() => ShownAt(0) == 1, 1), "this player's reaction shows at seat 0");
        Assert.False(button.Interactable);
        _game.Host.Click(button.GameObject);
        _game.Host.Advance(1);
        Assert.Equal(1, ShownAt(0));
        _game.Host.Advance(2.1);
        Assert.True(button.Interactable);
        // Everyone's reactions are on the service once each, at their seats.
        var listed = Post("/api/v1/match/reactions", bela, new { matchId })["data"]!.AsArray();
        Assert.Equal([(2, 2), (0, 0)], listed.Select(r => (r!["seat"]!.GetValue<int>(), r["picture"]!.GetValue<int>())));
    }
}
