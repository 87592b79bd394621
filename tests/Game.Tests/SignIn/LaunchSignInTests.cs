/*
 * Checks which screen a launch straight to the online home begins on. SceneLaunch.Prepare accepts
 * the request, FirstScene picks the opening scene from the stored session, and SignInGame then
 * opens that scene and records the route. Without a token the player goes through the sign-in
 * screen first, and with one the home opens directly. The game must exist before FirstScene is
 * asked, since its stored settings decide the answer.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.SignIn;

public class LaunchSignInTests
{
    private const string Home = "Ludo_Home_Scene";

    // Each row: the device sign-in's answer (status and body) -> the token stored; the home opens whatever it was.
    public static TheoryData<int, string, string> Answers => new()
    {
        { 200, """{"message":"user find successfully","data":"tok-D-1"}""", "tok-D-1" },
        { 200, """{"message":"user find successfully","data":"tok\r\nX-Injected: yes"}""", "" },
        { 200, """{"message":"user find successfully","data":""}""", "" },
        { 200, """{"message":"no such device"}""", "" },
        { 500, """{"message":"boom"}""", "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_home_asked_for_on_the_command_line_signs_in_once_the_window_is_up_through_the_checked_store(int status, string answer,
        string token)
    {
        using var game = new SignInGame(returning: true);
        // Takes the place of the successful answer the SignInGame constructor registered for this
        // path.
        game.Server.Answer("/api/v1/auth/getdeviceId", answer, status);

        Assert.Null(SceneLaunch.Prepare(Home, new Dictionary<string, string>()));
        var first = SceneLaunch.FirstScene(Home);
        // Choosing the first scene must not contact the server; the sign-in request belongs to the
        // opened screen.
        Assert.Empty(game.Server.Requests);
        game.Start(first, frames: 6);

        Assert.Equal(["Login_Scene", Home], game.Route);
        Assert.Equal(token, PlayerPrefs.GetString("token"));
        Assert.Single(game.Server.Requests, r => r.Path == "/api/v1/auth/getdeviceId");
        // The warning must appear exactly when no token was stored, so a refused token is reported
        // like a failed answer.
        Assert.Equal(token.Length == 0, game.Game.Log.At(LogLevel.Warning).Any(m => m.Contains("opens signed out")));
    }

    [Fact]
    public void A_stored_session_opens_the_home_at_once_without_signing_in()
    {
        using var game = new SignInGame(returning: true);
        game.Game.Prefs.SetString("token", "tok-S");

        game.Start(SceneLaunch.FirstScene(Home));

        Assert.Equal([Home], game.Route);
        Assert.DoesNotContain(game.Server.Requests, r => r.Path == "/api/v1/auth/getdeviceId");
    }
}
