/*
 * Follows the account button of "Login_Scene" from the click to the stored session token, with a
 * loopback backend answering the token exchange. The platform records the address the game opens,
 * Visit fetches it as the browser would, and the frames after that let the game take up the
 * result. Runs made by one test share a configuration folder, so a later run can renew the grant
 * an earlier one saved. xUnit builds a new instance for each test, so the provider and the folder
 * are not shared between tests.
 */
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.OpenIdProvider.Testing;

namespace Marrowdice.Game.Tests.SignIn;

/// <summary>The sign-in screen with the desktop account sign-in against the tests' provider, the browser played by the test.</summary>
public sealed class ProviderSignInTests : IAsyncLifetime
{
    private static readonly HttpClient Browser = new();
    private readonly string _configFolder = Path.Combine(Path.GetTempPath(), $"md-account-{Guid.NewGuid():N}");
    private LoopbackOpenIdProvider _provider = null!;

    public async Task InitializeAsync() => _provider = await LoopbackOpenIdProvider.StartAsync();

    /// <summary>
    /// The folder is there only if a run wrote to it, hence the check before deleting.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _provider.DisposeAsync();
        if (Directory.Exists(_configFolder)) Directory.Delete(_configFolder, recursive: true);
    }

    // A run of the game: its own stored settings, the provider configured, the account grant kept in the shared folder.
    private SignInGame Run()
    {
        // The token answered here differs from the device sign-in's "tok-D-1", so the stored value
        // shows which exchange supplied it. Accounts is set before the scene opens, because
        // opening it already tries the silent sign-in.
        var game = new SignInGame(returning: true, settings: new Dictionary<string, string?> { [GameSettings.GoogleWebClientId] = _provider.ClientId });
        game.Server.Answer("/api/v1/auth/sendotptomobile", """{"message":"User Login successfully","data":"tok-E-8"}""");
        game.Game.Platform.Accounts = new DesktopAccountSignIn(_provider.Issuer, game.Game.Platform, _configFolder);
        return game;
    }

    /// <summary>
    /// HttpClient follows redirects by default, so the status checked is that of the last page
    /// reached, after the provider has sent the browser back.
    /// </summary>
    private static void Visit(string address)
    {
        using var response = Browser.GetAsync(address).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"the browser ends on the app's page, not {(int)response.StatusCode}");
    }

    [Fact]
    public void The_account_button_signs_in_through_the_browser_and_the_next_run_signs_in_silently()
    {
        using (var first = Run())
        {
            first.Start("Login_Scene");
            var script = first.Find<Game.SignIn.GoogleSignInScript>("GoogleSignInScript");
            first.Game.Host.Click(first.Game.Host.Find("AccountSignIn")!);
            first.Game.Host.Frame();
            Visit(Assert.Single(first.Game.Platform.Opened));
            first.Game.Host.Frames(3);

            var request = Assert.Single(first.Server.Requests, r => r.Path == "/api/v1/auth/sendotptomobile");
            var body = System.Text.Json.Nodes.JsonNode.Parse(request.Body)!.AsObject();
            // The e-mail address travels in the field "mobileNumber". A signed ID token in compact
            // form has three parts separated by dots.
            Assert.Equal("asha@example.com", (string?)body["mobileNumber"]);
            Assert.Equal(3, ((string?)body["idToken"])!.Split('.').Length);
            Assert.Equal("tok-E-8", first.Game.Prefs.GetString("token"));
            Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], first.Route);
            Assert.Equal(["Calling SignIn", "Welcome: Asha!"], script.messages);
        }

        // The next run after a log-out (no token, "welcome" 1) opens on the sign-in screen and needs no browser.
        using var next = Run();
        next.Start("Login_Scene");

        Assert.Empty(next.Game.Platform.Opened);
        // The code grant belongs to the first run and the refresh grant to the second, which shows
        // that the saved grant was used.
        Assert.Equal(["authorization_code", "refresh_token"], _provider.GrantsSeen);
        Assert.Equal("tok-E-8", next.Game.Prefs.GetString("token"));
        Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], next.Route);
    }

    [Fact]
    public void Without_a_configured_provider_the_button_says_so_and_nothing_is_sent()
    {
        // "welcome" 1 matters here: at 0 without a token the screen would send a device sign-in by
        // itself, and the check for no requests would fail.
        using var game = new SignInGame(returning: true);
        game.Game.Platform.Accounts = new DesktopAccountSignIn("", game.Game.Platform, _configFolder);
        game.Start("Login_Scene");

        game.Game.Host.Click(game.Game.Host.Find("AccountSignIn")!);

        Assert.Equal("Got Error: NotConfigured No account provider or client identifier is configured.",
            game.Find<Text>("SignInStatus").Value);
        Assert.Empty(game.Game.Platform.Opened);
        Assert.Empty(game.Server.Requests);
    }
}
