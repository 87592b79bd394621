using Marrowdice.Engine.Logging;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Tests.SignIn;

public class SignInLinkTests
{
    // Each row: a link that reaches the open name entry, the token it carries (empty: none), and whether it is refused.
    // A token is taken as it stands, undecoded, and only within the bearer-token alphabet, up to 4096 characters.
    public static TheoryData<string, string, bool> Links => new()
    {
        { "brindlepay://brindlelink?tok-A", "tok-A", false },
        { "brindlepay://brindlelink?tok-A?tok-B", "tok-A", false },
        { "brindlepay://brindlelink?", "", false },
        { "brindlepay://brindlelink", "", false },
        { "brindlepay://brindlelink??tok-A", "", false },
        { "other://elsewhere/path?tok+A/B==", "tok+A/B==", false },
        { "?tok-A", "tok-A", false },
        { "brindlepay://brindlelink?" + new string('t', 4096), new string('t', 4096), false },
        { "brindlepay://brindlelink?" + new string('t', 4097), "", true },
        { "brindlepay://brindlelink?tok%20A", "", true },
        { "brindlepay://brindlelink?tok-A\r\nX-Injected: yes", "", true },
        { "brindlepay://brindlelink?tök-A", "", true },
        { "brindlepay://brindlelink?tok=A", "", true },
        { "brindlepay://brindlelink?==", "", true },
    };

    /// <summary>
    /// For "?tok-A?tok-B" the text between the marks is "tok-A"; for "??tok-A" it is empty, which
    /// counts as no token and not as a refusal. Equals signs pass only at the end after other
    /// characters, so "tok+A/B==" is taken while "tok=A" and "==" are refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_stores_the_text_between_its_first_and_second_question_mark_when_it_is_a_token(string url, string token, bool refused)
    {
        using var game = new SignInGame(returning: true).Start("LoginScene");

        game.Game.Platform.Activate(url);
        game.Game.Host.Frames(2);

        Assert.Equal(token, PlayerPrefs.GetString("token"));
        Assert.Equal(token.Length > 0 ? ["LoginScene", "Login_Scene", "Ludo_Home_Scene"] : ["LoginScene"], game.Route);
        Assert.Equal(token.Length > 0, game.Game.Log.Contains("deep link login"));
        Assert.Equal(refused, game.Game.Log.At(LogLevel.Warning).Any(m => m.Contains("sign-in link is refused")));
        var carried = SignInLink.TokenOf(url);
        if (carried.Length > 0) Assert.DoesNotContain(game.Game.Log.Messages, m => m.Contains(carried));
        // Without a usable token the name entry stays open and keeps the link. After a sign-in
        // that scene has been left, so the check is limited to this case.
        if (token.Length == 0) Assert.Equal(url, game.Find<LoginManager>("LoginManager").deeplinkURL);
    }

    // Each row: the screen open when a sign-in link reaches the running game, and what makes the player stay there.
    public static TheoryData<string, string?> Screens => new()
    {
        { "splash", null },
        { "Login_Scene", null },
        { "home", "Asha" },
        { "GameScene", "Asha" },
    };

    /// <summary>
    /// The rows for "home" and "GameScene" store a name, since a nameless player would be sent to
    /// the name entry and the route would differ. Two frames are far too few for the splash to move
    /// on by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_link_that_reaches_the_game_on_any_screen_signs_in_at_once(string scene, string? name)
    {
        using var game = new SignInGame(returning: true);
        if (name is not null) game.Game.Prefs.SetString("name", name);
        game.Start(scene, frames: 2);

        game.Game.Platform.Activate("brindlepay://brindlelink?tok-Early");
        game.Game.Host.Frames(2);

        Assert.Equal("tok-Early", PlayerPrefs.GetString("token"));
        Assert.Equal([scene, "Login_Scene", "Ludo_Home_Scene"], game.Route);
        Assert.Single(game.Game.Log.Messages, m => m == "deep link login");
    }

    // Each row: the first screen the game opens on with a launch link, the link, and the screens it goes through.
    public static TheoryData<string, string, string[]> LaunchLinks => new()
    {
        { "splash", "brindlepay://brindlelink?tok-Launch", ["splash", "Login_Scene", "Ludo_Home_Scene"] },
        { "Login_Scene", "brindlepay://brindlelink?tok-Launch", ["Login_Scene", "Ludo_Home_Scene"] },
        { "splash", "brindlepay://brindlelink?", ["splash"] },
        { "Login_Scene", "brindlepay://brindlelink?tok A", ["Login_Scene"] },
    };

    [Theory]
    [MemberData(nameof(LaunchLinks))]
    public void A_launch_link_signs_in_at_once_on_the_first_screen(string scene, string link, string[] route)
    {
        using var game = new SignInGame(returning: true);
        game.Game.Platform.LaunchUrl = link;

        game.Start(scene, frames: 3);

        Assert.Equal(route, game.Route);
        Assert.Equal(route.Length > 1 ? "tok-Launch" : "", PlayerPrefs.GetString("token"));
    }

    [Fact]
    public void A_link_after_the_name_entry_was_left_is_still_handled_once()
    {
        using var game = new SignInGame(returning: true).Start("LoginScene");
        // Opening the name entry a second time and then leaving it would expose a handler left
        // behind by either visit: the link would be logged twice.
        SceneManager.LoadScene("LoginScene");
        game.Game.Host.Frames(2);
        // A stored name keeps the player on the offline home instead of sending them back to the name entry.
        game.Game.Prefs.SetString("name", "Asha");
        SceneManager.LoadScene("home");
        game.Game.Host.Frames(2);

        game.Game.Platform.Activate("brindlepay://brindlelink?tok-Late");
        game.Game.Host.Frames(2);

        Assert.Equal("tok-Late", PlayerPrefs.GetString("token"));
        Assert.Equal(["LoginScene", "LoginScene", "home", "Login_Scene", "Ludo_Home_Scene"], game.Route);
        Assert.Single(game.Game.Log.Messages, m => m == "deep link login");
    }

    [Fact]
    public void The_launch_link_is_taken_once_so_an_expired_token_does_not_come_back()
    {
        using var game = new SignInGame();
        // The address is set before Start because the name entry takes it as it opens. "welcome"
        // is 0 here, so the stored settings are cleared before the link's token is stored.
        game.Game.Platform.LaunchUrl = "brindlepay://brindlelink?tok-Old";
        game.Start("LoginScene");
        Assert.Equal("tok-Old", PlayerPrefs.GetString("token"));

        // What the online home does with an expired token.
        PlayerPrefs.DeleteAll();
        // This comes after DeleteAll, which would remove it again.
        PlayerPrefs.SetInt("welcome", 1);
        SceneManager.LoadScene("LoginScene");
        game.Game.Host.Frames(3);

        Assert.Equal("", PlayerPrefs.GetString("token"));
        Assert.Equal("LoginScene", SceneManager.ActiveSceneName);
        // The reopened screen shows its value for no link, although LaunchUrl was set only once
        // and by the test.
        Assert.Equal("[none]", game.Find<LoginManager>("LoginManager").deeplinkURL);
    }
}
