/*
 * Checks that OnesignalManager.Instance stays the same object across scene loads, whether the
 * splash brought the holder or the first read of Instance made it.
 */
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Tests.SignIn;

public class OnesignalManagerTests
{
    [Fact]
    public void The_splash_holder_is_the_one_holder_for_the_whole_run()
    {
        using var game = new SignInGame(returning: true);
        game.Start("splash");
        var first = OnesignalManager.Instance;

        SceneManager.LoadScene("splash");
        game.Game.Host.Frames(2);
        SceneManager.LoadScene("Login_Scene");
        game.Game.Host.Frames(2);

        Assert.Same(first, OnesignalManager.Instance);
        // Counting the roots catches a second holder left by the reloaded splash, which the check
        // on Instance alone would miss.
        Assert.Single(game.Game.World.Scenes.AllRoots(), r => r.GetComponent<OnesignalManager>() is not null);
    }

    [Fact]
    public void Asked_for_with_none_in_the_scenes_a_holder_is_made_and_kept()
    {
        using var game = new SignInGame().Start("Login_Scene");

        // This first read makes the holder, so it comes before the scene change.
        var holder = OnesignalManager.Instance;
        SceneManager.LoadScene("LoginScene");
        game.Game.Host.Frames(2);

        Assert.Equal("OnesignalManager", holder.GameObject.Name);
        Assert.Same(holder, OnesignalManager.Instance);
        Assert.True(holder.IsActiveAndEnabled);
    }
}
