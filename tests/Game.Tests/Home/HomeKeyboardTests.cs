/*
 * Drives the offline home screen by keyboard alone, from the first Tab to a running match. The
 * test records which object each Tab selects, then uses Space and Enter on the selected one, and
 * ends by reading the match statics and the active scene.
 */
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Tests.Home;

public class HomeKeyboardTests
{
    [Fact]
    public void Tab_walks_the_play_page_top_to_bottom_and_Space_and_Enter_choose_and_start_a_match()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        home.WaitForLoading();
        var events = home.Game.World.Events;
        var walk = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Nine stops make a full round, so the tenth Tab is back on "2P".
            home.Host.Key(Key.Tab);
            walk.Add(events.Selected?.Name ?? "none");
        }
        // The screen's own tap catcher and the pages out of view are no stops.
        Assert.Equal(["2P", "3P", "4P", "LocalMode", "ComputerMode", "StartButton", "Avatar", "Play", "Settings", "2P"], walk);

        // From "2P" one Tab reaches "3P", which Space chooses; three more pass "4P" and
        // "LocalMode" to "ComputerMode", which Enter chooses.
        home.Host.Key(Key.Tab);
        home.Host.Key(Key.Space);
        home.Host.Key(Key.Tab);
        home.Host.Key(Key.Tab);
        home.Host.Key(Key.Tab);
        home.Host.Key(Key.Enter);
        // Against the computer its level comes next.
        var level = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            home.Host.Key(Key.Tab);
            level.Add(events.Selected?.Name ?? "none");
        }
        Assert.Equal(["EasyLevel", "HardLevel", "StartButton"], level);
        home.Host.Key(Key.Enter);
        home.Host.Frame();

        Assert.Equal((3, true), (GameManager.GameType, GameManager.playingWithBots));
        Assert.Equal(GameManager.GameSceneName, home.Game.World.Scenes.ActiveSceneName);
    }
}
