/*
 * Steps host time through the splash and checks its bar, its hand-over to the sign-in screen and
 * the frame rate.
 */
namespace Marrowdice.Game.Tests.SignIn;

public class SplashTests
{
    [Fact]
    public void The_splash_waits_a_second_fills_its_bar_for_five_and_opens_the_sign_in_screen()
    {
        using var game = new SignInGame(returning: true);
        game.Game.Open("splash");
        var bar = game.Find<Image>("BarFill");

        game.Game.Host.Advance(0.95);
        Assert.Equal(0, bar.FillAmount);
        // 3.45 seconds have passed, 2.45 of them filling: 2.45 / 5 = 0.49. The later steps reach
        // 5.85 and 6.05 seconds, either side of the change at 6.
        game.Game.Host.Advance(2.5);
        Assert.InRange(bar.FillAmount, 0.48, 0.52);
        game.Game.Host.Advance(2.4);
        Assert.Equal("splash", SceneManager.ActiveSceneName);
        game.Game.Host.Advance(0.2);

        Assert.Equal(["splash", "Login_Scene"], game.Route);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
