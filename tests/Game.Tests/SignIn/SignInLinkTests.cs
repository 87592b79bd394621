using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Tests.SignIn;

public class SignInLinkTests
{
    // Each row: a link that reaches the open name entry, the token it carries (empty: none).
    public static TheoryData<string, string> Links => new()
    {
        { "brindlepay://brindlelink?tok-A", "tok-A" },
        { "brindlepay://brindlelink?tok-A?tok-B", "tok-A" },
        { "brindlepay://brindlelink?", "" },
        { "brindlepay://brindlelink", "" },
        { "brindlepay://brindlelink??tok-A", "" },
        { "other://elsewhere/path?tok%20A", "tok%20A" },
        { "?tok-A", "tok-A" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_stores_the_text_between_its_first_and_second_question_mark(string url, string token)
    {
        using var game = new SignInGame(returning: true).Start("LoginScene");

        game.Game.Platform.Activate(url);
        game.Game.Host.Frames(2);

        Assert.Equal(token, PlayerPrefs.GetString("token"));
        Assert.Equal(token.Length > 0 ? ["LoginScene", "Login_Scene", "Ludo_Home_Scene"] : ["LoginScene"], game.Route);
        Assert.Equal(token.Length > 0, game.Game.Log.Contains("deep link login"));
        Assert.DoesNotContain(game.Game.Log.Messages, m => m.Contains("tok"));
        if (token.Length == 0) Assert.Equal(url, game.Find<LoginManager>("LoginManager").deeplinkURL);
    }

    [Fact]
    public void A_link_after_the_name_entry_was_left_is_still_handled_once()
    {
        using var game = new SignInGame(returning: true).Start("LoginScene");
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
    public void A_link_that_arrives_before_the_name_entry_opens_is_taken_when_it_does()
    {
        using var game = new SignInGame(returning: true);
        game.Start("Login_Scene");

        game.Game.Platform.Activate("brindlepay://brindlelink?tok-Early");
        game.Game.Host.Frame();
        Assert.Equal("", PlayerPrefs.GetString("token"));
        SceneManager.LoadScene("LoginScene");
        game.Game.Host.Frames(3);

        Assert.Equal("tok-Early", PlayerPrefs.GetString("token"));
        Assert.Equal(["Login_Scene", "LoginScene", "Login_Scene", "Ludo_Home_Scene"], game.Route);
    }

    [Fact]
    public void The_launch_link_is_taken_once_so_an_expired_token_does_not_come_back()
    {
        using var game = new SignInGame();
        game.Game.Platform.LaunchUrl = "brindlepay://brindlelink?tok-Old";
        game.Start("LoginScene");
        Assert.Equal("tok-Old", PlayerPrefs.GetString("token"));

        // What the online home does with an expired token.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("welcome", 1);
        SceneManager.LoadScene("LoginScene");
        game.Game.Host.Frames(3);

        Assert.Equal("", PlayerPrefs.GetString("token"));
        Assert.Equal("LoginScene", SceneManager.ActiveSceneName);
        Assert.Equal("[none]", game.Find<LoginManager>("LoginManager").deeplinkURL);
    }
}
