using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.Game.Tests.Backend;
using Marrowdice.OpenIdProvider.Testing;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.SignIn;

/// <summary>
/// The account sign-in end to end: the tests' provider, the real service trusting it (on a loopback address of its
/// own at the game's port), the sign-in screen's button, and the browser step played through the address opener.
/// </summary>
public sealed class ServiceSignInTests : IAsyncLifetime
{
    private static readonly HttpClient Browser = new();
    private readonly string _configFolder = Path.Combine(Path.GetTempPath(), $"md-account-{Guid.NewGuid():N}");
    private LoopbackOpenIdProvider _provider = null!;
    private TestService _service = null!;

    public async Task InitializeAsync()
    {
        _provider = await LoopbackOpenIdProvider.StartAsync();
        var settings = new Dictionary<string, string?>
        {
            ["Server:IdTokenIssuers:0"] = _provider.Issuer,
            ["Server:IdTokenClientIds:0"] = _provider.ClientId,
        };
        _service = await Task.Run(() => TestService.StartForGame(new TestServiceOptions { Settings = settings }));
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        await _provider.DisposeAsync();
        if (Directory.Exists(_configFolder)) Directory.Delete(_configFolder, recursive: true);
    }

    private Dictionary<string, string?> GameSettingsForService => new()
    {
        [GameSettings.BackendHost] = _service.Host,
        [GameSettings.GoogleWebClientId] = _provider.ClientId,
    };

    // A run of the game against the service; the account grant is kept in the folder every run shares.
    private SignInGame Run()
    {
        var game = new SignInGame(returning: true, settings: GameSettingsForService);
        game.Game.Platform.Accounts = new DesktopAccountSignIn(_provider.Issuer, game.Game.Platform, _configFolder);
        return game;
    }

    [Fact]
    public void The_account_button_leads_to_a_session_of_the_service_for_that_e_mail_and_the_next_run_signs_in_silently()
    {
        string firstToken;
        using (var first = Run())
        {
            first.Start("Login_Scene");
            first.Game.Host.Click(first.Game.Host.Find("AccountSignIn")!);
            first.Game.Host.Frame();
            using (var page = Browser.Send(new HttpRequestMessage(HttpMethod.Get, Assert.Single(first.Game.Platform.Opened))))
                Assert.True(page.IsSuccessStatusCode);
            first.Game.Host.Frames(3);

            firstToken = first.Game.Prefs.GetString("token");
            Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], first.Route);
            Assert.Contains("email login", first.Game.Log.Messages);
        }
        Assert.Equal("asha@example.com", ProfileEmail(firstToken));

        using var next = Run();
        next.Start("Login_Scene");

        Assert.Empty(next.Game.Platform.Opened);
        Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], next.Route);
        Assert.Equal("asha@example.com", ProfileEmail(next.Game.Prefs.GetString("token")));
    }

    /// <summary>
    /// E-mail sign-ins whose ID token does not vouch for the address sent beside it, and the client's log line: a
    /// refusal, or for a body without a token the service's 400 that the client takes as a failed exchange.
    /// </summary>
    public static TheoryData<string, string, string> Unvouched => new()
    {
        { "another address", "ravi@example.com", "else mai chla gya" },
        { "unpublished key", "asha@example.com", "else mai chla gya" },
        { "unverified", "asha@example.com", "else mai chla gya" },
        { "no token", "asha@example.com", "/api/v1/auth/sendotptomobile: HTTP/1.1 400 Bad Request" },
    };

    [Theory]
    [MemberData(nameof(Unvouched))]
    public void The_service_refuses_an_e_mail_sign_in_that_the_id_token_does_not_vouch_for(string kind, string email, string logLine)
    {
        var account = kind == "unverified" ? ProviderAccount.Asha with { EmailVerified = false } : ProviderAccount.Asha;
        var idToken = kind == "no token" ? null : _provider.CreateIdToken(account, _provider.ClientId, unpublishedKey: kind == "unpublished key");
        using var probe = new BackendProbe(null, settings: GameSettingsForService);

        probe.Run(probe.Api.emailLoginApi(email, idToken));

        Assert.Equal("", PlayerPrefs.GetString("token"));
        Assert.Equal("Probe", SceneManager.ActiveSceneName);
        Assert.Contains(logLine, probe.Game.Log.Messages);
    }

    private string ProfileEmail(string token)
    {
        using var http = _service.CreateClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/member/getprofile") { Content = JsonContent.Create(new { }) };
        request.Headers.Authorization = new("Bearer", token);
        using var response = http.Send(request);
        var answer = JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        Assert.Equal("user data get successfully", (string?)answer["message"]);
        return (string)answer["data"]![0]!["mobileNumber"]!;
    }
}
