/*
 * Checks the home screen's own behaviour: the labels and pictures filled from the profile, the
 * avatar and name changes, the back key, the loading bar, signing out and the account provider's
 * buttons. A change is sent to the service and then the profile is read again, so tests replace
 * the getprofile answer before they act and run two frames for both exchanges. What the player
 * sees is read from labels found by name, what was sent from Server.Requests, and what is kept
 * from Prefs.
 */
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.Game.Home;

namespace Marrowdice.Game.Tests.OnlineHome;

public class HomeScreenTests
{
    /// <summary>
    /// These labels sit on different pages but show the same balance, so one profile answer must
    /// fill them all.
    /// </summary>
    private static readonly string[] BalanceLabels = ["WalletAmountHome", "WalletAmountAccount", "WinningAmountWallet", "AvailableAmountWithdraw"];
    private static readonly string[] IdentityLabels = ["UserEmailHome", "EmailIdAccount", "EmailProfile"];

    // Each row: the profile's balance, games played and won; the balance text and which statistics block shows.
    public static TheoryData<int, int, int, string, bool> Records => new()
    {
        { 1250, 12, 7, "₹1250", true },
        { 0, 0, 0, "₹0", false },
        { 5, 1, 0, "₹5", true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_profile_answer_fills_every_label_and_avatar(int balance, int games, int won, string balanceText, bool statistics)
    {
        // The avatar number is an index into Api.avatars, which is how the expected picture is
        // found below.
        using var home = new OnlineHome(profile: OnlineHome.Profile(balance, games, won, avatar: 5));

        Assert.All(BalanceLabels, name => Assert.Equal(balanceText, home.Label(name).Value));
        Assert.All(IdentityLabels, name => Assert.Equal("asha@example.com", home.Label(name).Value));
        Assert.Equal("asha@example.com", home.Home.editEmail!.Value);
        Assert.Equal(("Asha", "Asha"), (home.Label("UserNameHome").Value, home.Label("NameProfile").Value));
        Assert.Equal("₹3400", home.Label("LifetimeWinningAmountWallet").Value);
        Assert.Equal((games.ToString(), games.ToString(), won.ToString()),
            (home.Home.totalGamesPlayedProfile!.Value, home.Label("TotalGamesPlayedTxtProfile").Value, home.Home.totalGamesWonProfile!.Value));
        // The games played decide which block shows, not the games won: one game without a win
        // still shows the statistics.
        Assert.Equal((statistics, !statistics), (home.Home.GamesPlayed!.ActiveSelf, home.Home.noGamesPlayed!.ActiveSelf));
        var avatar = home.Api.avatars[5];
        Assert.All(new[] { home.Home.avatarAccount!, home.Home.avatarProfile! }.Concat(home.Home.myAvatar), image => Assert.Same(avatar, image.Sprite));
    }

    [Fact]
    public void An_avatar_choice_shows_at_once_and_the_other_pictures_follow_the_next_profile()
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "updateavatar", """{"message":"avatar updated successfully"}"""));
        // Replaced after the home has opened with picture 3, so picture 6 can reach the other
        // images only through the next profile.
        home.Server.Answer(OnlineHome.Member + "getprofile", OnlineHome.Profile(avatar: 6));

        home.Home.Avtar_References(6);

        Assert.Same(home.Api.avatars[6], home.Home.avatarProfile!.Sprite);
        // No frame has run yet, so only the picture on the profile page has changed.
        Assert.Same(home.Api.avatars[3], home.Home.avatarAccount!.Sprite);
        home.Host.Frames(2);
        // The number is sent as text, in quotes.
        Assert.Equal("""{"avatar":"6"}""", home.Server.Requests.Last(r => r.Path.EndsWith("updateavatar")).Body);
        Assert.All(home.Home.myAvatar.Append(home.Home.avatarAccount), image => Assert.Same(home.Api.avatars[6], image.Sprite));
    }

    // Each row: the typed name (the record's name is "Asha"); whether the save button can be used.
    [Theory]
    [InlineData("Asha", false)]
    [InlineData("", false)]
    [InlineData("asha", true)]
    [InlineData("Asha ", true)]
    [InlineData("Ravi", true)]
    public void The_save_button_takes_a_name_that_is_not_empty_and_not_the_current_one(string typed, bool usable)
    {
        using var home = new OnlineHome();
        home.ShowPage("Profile");
        home.Host.Click(home.Find("EditNameButton"));
        Assert.True(home.Home.editPanel!.ActiveSelf);

        // Setting the value is enough to update the button. The comparison is exact, so "asha" and
        // "Asha " with a trailing space both count as new names.
        home.Home.editInputName!.Value = typed;

        Assert.Equal(usable, home.Home.editSaveButton!.Interactable);
    }

    [Fact]
    public void A_saved_name_closes_the_editor_and_the_next_profile_shows_it()
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "updateprofile", """{"message":"User Profile updated successfully"}"""));
        home.ShowPage("Profile");
        home.Host.Click(home.Find("EditNameButton"));
        home.Home.editInputName!.Value = "Ravi K";
        // The labels take the name from the next profile, not from the typed text, so the service
        // has to return the new one.
        home.Server.Answer(OnlineHome.Member + "getprofile", OnlineHome.Profile(name: "Ravi K"));

        home.Host.Click(home.Find("EditSaveButton"));
        home.Host.Frames(2);

        // The editor and globalVolume open and close together; one left active would fail this.
        Assert.False(home.Home.editPanel!.ActiveSelf || home.Home.globalVolume!.ActiveSelf);
        Assert.Equal("""{"firstName":"Ravi K"}""", home.Server.Requests.Last(r => r.Path.EndsWith("updateprofile")).Body);
        Assert.Equal("Ravi K", home.Label("UserNameHome").Value);
    }

    // Each row: how the backend answers a name change that it does not make (a refusal, a failed exchange).
    [Theory]
    [InlineData(200, """{"message":"Name must be 1 to 20 characters"}""")]
    [InlineData(500, """{"message":"boom"}""")]
    public void A_name_the_backend_does_not_take_keeps_the_editor_open_and_says_so(int status, string answer)
    {
        using var home = new OnlineHome(answers: s => s.Answer(OnlineHome.Member + "updateprofile", answer, status));
        home.ShowPage("Profile");
        home.Host.Click(home.Find("EditNameButton"));
        // Three spaces are not empty and differ from "Asha", so the save button works and it is
        // the service that turns the name down.
        home.Home.editInputName!.Value = "   ";

        home.Host.Click(home.Find("EditSaveButton"));
        home.Host.Frames(2);

        Assert.True(home.Home.editPanel!.ActiveSelf);
        // The typed text stays, so the player can correct it instead of starting again.
        Assert.Equal("   ", home.Home.editInputName.Value);
        // A refusal sent with status 200 and a failure with status 500 give the player the same
        // words.
        Assert.Equal("Your name was not saved. Please try another name, or try again later.",
            home.Find("ResponsePanel").GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Asha", home.Label("UserNameHome").Value);
    }

    [Fact]
    public void The_back_key_hides_its_list_then_shows_its_other_list_each_time()
    {
        using var home = new OnlineHome();
        // One object is in both lists. It ends up active only if hiding comes before showing, so
        // it tests the order.
        var (hidden, shown, both) = (new GameObject("Hidden"), new GameObject("Shown"), new GameObject("Both"));
        shown.SetActive(false);
        home.Home.backHideElements = [hidden, both];
        home.Home.backShowElements = [shown, both];

        for (var press = 0; press < 2; press++)
        {
            home.Host.Key(Key.Escape);
            Assert.Equal((false, true, true), (hidden.ActiveSelf, shown.ActiveSelf, both.ActiveSelf));
            // Shown again so that the second press has something to hide, which proves that the
            // lists are not used up by the first.
            hidden.SetActive(true);
        }
        // The key must not leave the home while it handles these lists.
        Assert.Equal(HomeUIManager.SceneName, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_back_key_closes_the_open_editor_and_history()
    {
        using var home = new OnlineHome();
        home.ShowPage("Profile");
        home.Host.Click(home.Find("EditNameButton"));
        // Opened directly, without a request, because only the closing is tested here.
        home.Home.matchHistoryPanel!.SetActive(true);

        home.Host.Key(Key.Escape);

        Assert.False(home.Home.editPanel!.ActiveSelf || home.Home.globalVolume!.ActiveSelf || home.Home.matchHistoryPanel.ActiveSelf);
    }

    // Each row: "welcome" before the home opens; it is 1 once the loading bar has filled, and stays so.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_loading_bar_fills_then_the_panel_goes_and_welcome_is_1(int welcome)
    {
        using var home = new OnlineHome(before: g => g.Prefs.SetInt("welcome", welcome));

        // About half of the five seconds the bar takes; the range around 0.5 leaves room for the
        // length of a frame.
        home.Host.Advance(2.5);
        Assert.InRange(home.Home.fillImage!.FillAmount, 0.45f, 0.6f);
        // Unchanged halfway through: the setting is written only once the bar is full.
        Assert.Equal(welcome, home.Game.Prefs.GetInt("welcome"));
        // Brings the total to 5.1 seconds, just past the end of the bar.
        home.Host.Advance(2.6);

        Assert.False(home.Home.loadingPanel!.ActiveSelf);
        Assert.Equal(1, home.Game.Prefs.GetInt("welcome"));
    }

    [Fact]
    public void Log_out_forgets_the_accounts_settings_keeps_the_sound_and_the_sign_in_screen_does_not_sign_in_by_itself()
    {
        using var home = new OnlineHome();
        home.Game.Prefs.SetString("name", "Asha");
        // The sound setting belongs to the computer rather than the account, so it must outlive
        // the sign-out that removes the name and token.
        home.Game.Prefs.SetInt("sound", 1);
        home.ShowPage("Account");

        home.Host.Click(home.Find("LogOutButton"));
        home.Host.Frames(3);

        Assert.Equal(["Ludo_Home_Scene", "Login_Scene"], home.Route);
        Assert.Equal("", home.Game.Prefs.GetString("token"));
        Assert.False(home.Game.Prefs.HasKey("name"));
        Assert.Equal(1, home.Game.Prefs.GetInt("sound"));
        Assert.Equal(1, home.Game.Prefs.GetInt("welcome"));
        // A getdeviceId request would mean that the sign-in screen had started a sign-in without
        // the player.
        Assert.Equal(0, home.Server.Requests.Count(r => r.Path.EndsWith("getdeviceId")));
    }

    // Each row: whether this computer keeps an account sign-in; the account page's button; what the player is told.
    [Theory]
    [InlineData(true, "AccountSignOutButton", "This computer no longer keeps your account sign-in.")]
    [InlineData(true, "AccountDisconnectButton", "Your account is disconnected from the game.")]
    [InlineData(false, "AccountDisconnectButton", "No account sign-in is kept on this computer.")]
    public void The_account_provider_buttons_say_what_became_of_the_kept_sign_in(bool kept, string button, string told)
    {
        using var home = new OnlineHome(before: g => ((RecordingAccountSignIn)g.Platform.Accounts).HasKeptSignIn = kept);
        home.ShowPage("Account");

        home.Host.Click(home.Find(button));

        var strip = home.Find("ResponsePanel");
        Assert.Equal(told, strip.GetComponentInChildren<Text>()!.Value);
        // The message hides itself after about three seconds, with no click needed.
        home.Host.Advance(3.1);
        Assert.False(strip.ActiveSelf);
    }
}
