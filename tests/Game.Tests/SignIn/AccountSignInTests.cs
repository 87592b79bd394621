/*
 * Follows the account sign-in from the sign-in screen through the account provider to the game's
 * backend. A recording provider takes the place of the real one: it notes each call and leaves the
 * sign-in open until the test ends it with Succeed, Fail, Cancel or Break. Frames run after that
 * let the backend request be answered and the next scene load. The outcome is read from the status
 * label, the script's messages, the requests the server saw, the scene route and the stored token.
 */
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Tests.SignIn;

public class AccountSignInTests
{
    /// <summary>
    /// The text under data is the session token, which the game stores under "token" after a
    /// successful sign-in.
    /// </summary>
    private const string SignedIn = """{"message":"User Login successfully","data":"tok-E-5"}""";
    /// <summary>
    /// The address and the ID token go to the backend, while the name appears only in the welcome
    /// line.
    /// </summary>
    private static readonly AccountUser Asha = new("asha@example.com", "Asha", "id-token-asha");

    /// <summary>A returning player on the sign-in screen, the account sign-in recorded and ended by the test.</summary>
    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The backend answer, the kept grant and the stored token are set before Start, because
        /// the screen decides as it opens whether to sign in silently. Setting them later would
        /// leave that decision unchanged.
        /// </summary>
        public Screen(bool kept = false, int welcome = 1, string? token = null)
        {
            Game = new SignInGame(returning: welcome != 0);
            Game.Server.Answer("/api/v1/auth/sendotptomobile", SignedIn);
            Accounts.HasKeptSignIn = kept;
            if (token is not null) Game.Game.Prefs.SetString("token", token);
            Game.Start("Login_Scene");
        }

        public SignInGame Game { get; }
        public RecordingAccountSignIn Accounts => (RecordingAccountSignIn)Game.Game.Platform.Accounts;
        /// <summary>
        /// Looked up on each use, so after the scene is opened again it yields the script of the
        /// new screen.
        /// </summary>
        public GoogleSignInScript Script => Game.Find<GoogleSignInScript>("GoogleSignInScript");
        public string Shown => Game.Find<Text>("SignInStatus").Value;
        public IReadOnlyList<string> Calls => Accounts.Calls.Select(c => c.Operation).ToArray();
        /// <summary>
        /// E-mail sign-in uses the endpoint named for mobile numbers, and the address travels in
        /// the mobileNumber field.
        /// </summary>
        public IReadOnlyList<SeenRequest> EmailSignIns => Game.Server.Requests.Where(r => r.Path == "/api/v1/auth/sendotptomobile").ToArray();

        public void PressAccountButton() => Game.Game.Host.Click(Game.Game.Host.Find("AccountSignIn")!);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_account_button_signs_in_at_the_backend_with_the_e_mail_and_the_id_token_and_opens_the_online_home()
    {
        using var screen = new Screen();

        screen.PressAccountButton();
        // The provider has not answered yet, so the label still shows the start of the attempt.
        Assert.Equal("Calling SignIn", screen.Shown);
        screen.Accounts.Succeed(Asha);
        screen.Game.Game.Host.Frames(3);

        var request = Assert.Single(screen.EmailSignIns);
        Assert.Equal("""{"mobileNumber":"asha@example.com","idToken":"id-token-asha"}""", request.Body);
        // No session exists at this point, so the request must go out without a token.
        Assert.Null(request.Header("Authorization"));
        Assert.Equal("tok-E-5", PlayerPrefs.GetString("token"));
        Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], screen.Game.Route);
        // What follows "email login" belongs to the online home's own requests.
        Assert.Equal(["Calling SignIn", "Welcome: Asha!", "email aayi:- asha@example.com", "email login"],
            screen.Game.Game.Log.Messages.Where(m => !m.StartsWith("Error. Check", StringComparison.Ordinal)).Take(4));
    }

    // Each row: how the backend answers the e-mail sign-in of an account the provider gave (a refusal, a failed exchange).
    [Theory]
    [InlineData(200, """{"message":"E-mail sign-in needs a valid ID token for that address"}""")]
    [InlineData(503, """{"message":"down"}""")]
    public void An_account_the_backend_does_not_sign_in_leaves_the_player_told_so_on_the_sign_in_screen(int status, string answer)
    {
        // The screen starts with the accepting answer; the next line replaces it before anything
        // is sent. A 200 without a token and a 503 must end alike: same text, same scene, nothing
        // stored.
        using var screen = new Screen();
        screen.Game.Server.Answer("/api/v1/auth/sendotptomobile", answer, status);

        screen.PressAccountButton();
        screen.Accounts.Succeed(Asha);
        screen.Game.Game.Host.Frames(3);

        Assert.Single(screen.EmailSignIns);
        Assert.Equal("The game server did not sign you in. Please try again later.", screen.Shown);
        Assert.Equal(["Login_Scene"], screen.Game.Route);
        Assert.Equal("", PlayerPrefs.GetString("token"));
    }

    /// <summary>Ways a sign-in ends without an account, and the status text each one leaves.</summary>
    public static TheoryData<string, string> Unsuccessful => new()
    {
        { "failure", "Got Error: AccessDenied The sign-in was refused on the provider's page." },
        { "cancel", "Canceled" },
        { "unexpected", "Got Unexpected Exception?!?System.AggregateException: One or more errors occurred. (disk on fire)" },
    };

    [Theory]
    [MemberData(nameof(Unsuccessful))]
    public void A_sign_in_without_an_account_is_traced_and_sends_nothing(string ending, string status)
    {
        // Compares only the beginning of the status, since the text of an unexpected exception
        // goes on after the part listed. That exception reaches the script wrapped in an
        // AggregateException, with the original message in parentheses.
        using var screen = new Screen();
        screen.PressAccountButton();

        switch (ending)
        {
            case "failure": screen.Accounts.Fail(AccountSignInStatus.AccessDenied, "The sign-in was refused on the provider's page."); break;
            case "cancel": screen.Accounts.Cancel(); break;
            default: screen.Accounts.Break(new InvalidOperationException("disk on fire")); break;
        }
        screen.Game.Game.Host.Frames(2);

        Assert.StartsWith(status, screen.Shown);
        Assert.Equal("Calling SignIn", screen.Script.messages[0]);
        Assert.StartsWith(status, screen.Script.messages[1]);
        // The status goes to the log exactly once, besides the label and the script's messages.
        Assert.Single(screen.Game.Game.Log.Messages, m => m.StartsWith(status, StringComparison.Ordinal));
        Assert.Empty(screen.EmailSignIns);
        Assert.Equal(["Login_Scene"], screen.Game.Route);
        // The player may try again at once.
        screen.PressAccountButton();
        // A second SignIn call shows that the ended attempt no longer blocks the button.
        Assert.Equal(["SignIn", "SignIn"], screen.Calls);
    }

    [Fact]
    public void The_trace_keeps_the_last_five_status_texts_oldest_first()
    {
        using var screen = new Screen();

        // Each attempt adds two texts, its start and its error, so three attempts make six. The
        // list holds five, so the first "Calling SignIn" drops out and the error of try 1 becomes
        // the oldest. No frame is run after the last Fail: the text is there as soon as it
        // returns.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            screen.PressAccountButton();
            screen.Accounts.Fail(AccountSignInStatus.ProviderError, $"try {attempt}");
        }

        Assert.Equal(["Got Error: ProviderError try 1", "Calling SignIn", "Got Error: ProviderError try 2", "Calling SignIn",
            "Got Error: ProviderError try 3"], screen.Script.messages);
        Assert.Equal("Got Error: ProviderError try 3", screen.Shown);
    }

    [Fact]
    public void Sign_in_after_a_games_sign_in_keeps_the_games_switch_but_asks_for_the_e_mail_and_id_token()
    {
        using var screen = new Screen();

        screen.Script.OnGamesSignIn();
        screen.Accounts.Fail(AccountSignInStatus.GamesUnavailable, "no games service");
        screen.PressAccountButton();

        // Script and provider hold the same configuration object, so what one sign-in sets is
        // still there for the next. The games sign-in turns UseGameSignIn on, and the account
        // button adds the ID token and e-mail requests without turning it off.
        var shared = screen.Script.configuration!;
        Assert.Same(shared, screen.Accounts.Configuration);
        // The recorder keeps the flags as they were at each call; the first entry still shows both
        // requests off although the shared object has changed since.
        Assert.Equal(new RecordingAccountSignIn.Call[]
        {
            new("SignIn", "", RequestIdToken: false, RequestEmail: false, UseGameSignIn: true),
            new("SignIn", "", RequestIdToken: true, RequestEmail: true, UseGameSignIn: true),
        }, screen.Accounts.Calls);
        Assert.Equal(["Calling Games SignIn", "Got Error: GamesUnavailable no games service", "Calling SignIn"], screen.Script.messages);
    }

    [Fact]
    public void The_first_sign_in_of_a_screen_shares_its_configuration_with_games_off()
    {
        using var screen = new Screen();

        // OnGamesSignIn has not run on this screen, so the games switch is still off while the ID
        // token and e-mail are requested.
        screen.PressAccountButton();

        Assert.Same(screen.Script.configuration, screen.Accounts.Configuration);
        Assert.Equal([new RecordingAccountSignIn.Call("SignIn", "", true, true, false)], screen.Accounts.Calls);
    }

    // Each row: a kept account grant, "welcome", a stored token, whether the screen was open before in this run, and
    // the account calls the screen makes by itself.
    [Theory]
    [InlineData(true, 1, null, false, new[] { "SignInSilently" })]
    [InlineData(false, 1, null, false, new string[0])]
    [InlineData(true, 0, null, false, new string[0])]
    [InlineData(true, 1, "tok-S", false, new string[0])]
    [InlineData(true, 1, null, true, new string[0])]
    public void The_screen_signs_in_silently_once_a_run_when_a_grant_is_kept_and_no_other_sign_in_applies(bool kept, int welcome,
        string? token, bool openedBefore, string[] calls)
    {
        using var screen = new Screen(kept, welcome, token);
        if (openedBefore)
        {
            // The first opening signs in silently by itself. That attempt has to end, and the
            // screen has to be left, before the scene is opened a second time.
            screen.Accounts.Fail(AccountSignInStatus.NetworkError, "offline");
            screen.Game.Game.Host.Click(screen.Game.Game.Host.Find("PlayOffline")!);
            screen.Game.Start("Login_Scene");
            // The single entry comes from the first opening, so the second added none. The row's
            // empty list describes the second opening alone, hence the early return before the
            // general check.
            Assert.Equal(["SignInSilently"], screen.Calls);
            return;
        }

        Assert.Equal(calls, screen.Calls);
        // With a stored token the script does not even hand its configuration to the provider.
        if (token is not null) Assert.Null(screen.Accounts.Configuration);
    }

    /// <summary>
    /// A silent success takes the same way as the button from here on: one e-mail sign-in at the
    /// backend, then the online home.
    /// </summary>
    [Fact]
    public void A_silent_sign_in_at_the_start_leads_to_the_online_home()
    {
        using var screen = new Screen(kept: true);

        Assert.Equal(["Calling SignIn Silently"], screen.Script.messages);
        screen.Accounts.Succeed(Asha);
        screen.Game.Game.Host.Frames(3);

        Assert.Single(screen.EmailSignIns);
        Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], screen.Game.Route);
    }

    [Fact]
    public void Signing_out_and_disconnecting_reach_the_provider_and_leave_the_backend_session()
    {
        using var screen = new Screen();
        PlayerPrefs.SetString("token", "tok-kept");

        // Both calls concern the provider's grant alone. The token belongs to the game's backend
        // and must survive them.
        screen.Script.OnSignOut();
        screen.Script.OnDisconnect();

        Assert.Equal(["SignOut", "Disconnect"], screen.Calls);
        Assert.Equal(["Calling SignOut", "Calling Disconnect"], screen.Script.messages);
        Assert.Equal("tok-kept", PlayerPrefs.GetString("token"));
    }

    [Fact]
    public void The_online_home_account_page_signs_the_provider_out_and_disconnects_while_the_session_stays()
    {
        // The class shares its name with its namespace, so from here it has to be written with
        // both.
        using var home = new OnlineHome.OnlineHome();
        // Brings up the page that holds the two buttons before they are tapped.
        home.ShowPage("Account");

        home.Host.Click(home.Find("AccountSignOutButton"));
        home.Host.Click(home.Find("AccountDisconnectButton"));
        home.Host.Frames(2);

        Assert.Equal(["SignOut", "Disconnect"], ((RecordingAccountSignIn)home.Game.Platform.Accounts).Calls.Select(c => c.Operation));
        Assert.Equal(["Calling SignOut", "Calling Disconnect"], home.Game.Log.Messages.Where(m => m.StartsWith("Calling", StringComparison.Ordinal)));
        // The token OnlineHome stored before opening is untouched, and the route shows that the
        // player stays on the home.
        Assert.Equal("tok-H", home.Game.Prefs.GetString("token"));
        Assert.Equal(["Ludo_Home_Scene"], home.Route);
    }

    [Fact]
    public void An_account_that_arrives_after_the_screen_was_left_is_ignored()
    {
        using var screen = new Screen();
        screen.PressAccountButton();
        // Leaves while the provider still has the sign-in open, and the frames let the scene
        // change finish. The later Succeed then reaches a script whose screen is gone, which must
        // neither greet the player nor contact the backend.
        screen.Game.Game.Host.Click(screen.Game.Game.Host.Find("PlayOffline")!);
        screen.Game.Game.Host.Frames(2);

        screen.Accounts.Succeed(Asha);
        screen.Game.Game.Host.Frames(2);

        Assert.Empty(screen.EmailSignIns);
        Assert.DoesNotContain("Welcome: Asha!", screen.Game.Game.Log.Messages);
    }
}
