/*
 * Drives the desktop account sign-in end to end against a loopback provider, with the test itself
 * standing in for the browser. Each test builds a SignInRig, starts an operation on its client and
 * runs host frames, because a result reaches its task only when a frame runs. An interactive
 * sign-in takes two steps in order: StartSignIn runs the frame that opens the page, then Consent
 * visits that page and runs the frame that completes the task. The assertions read state held by
 * the rig: the addresses given to the platform's opener, the grants the provider has seen, the
 * log, the manual clock and the kept grant file.
 */
using System.Net;
using System.Runtime.Versioning;
using System.Net.Sockets;
using System.Web;
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.OpenIdProvider.Testing;

namespace Marrowdice.Engine.Tests.Platform.Accounts;

/// <summary>
/// Informs the platform analyzer about the Unix file modes and FIFOs used below; it does not make
/// the test runner skip the class elsewhere.
/// </summary>
[SupportedOSPlatform("linux")]
public class DesktopAccountSignInTests
{
    [Fact]
    public void An_interactive_sign_in_runs_the_code_flow_in_the_browser_and_keeps_the_refresh_token_private()
    {
        using var rig = new SignInRig();

        // StartSignIn has already run one frame when it returns, and that frame hands the page to
        // the opener, so OpenedPage can be read straight away.
        var task = rig.StartSignIn();

        var query = HttpUtility.ParseQueryString(rig.OpenedPage.Query);
        // The redirect address is taken from the query because its port is not known beforehand;
        // the checks below pin the scheme, host and path and leave the port open.
        var redirect = new Uri(query["redirect_uri"]!);
        Assert.Equal(rig.Provider.Issuer + "/authorize", rig.OpenedPage.GetLeftPart(UriPartial.Path));
        Assert.Equal(("code", rig.Provider.ClientId, "S256"), (query["response_type"], query["client_id"], query["code_challenge_method"]));
        Assert.Equal(("http", "127.0.0.1", "/signin"), (redirect.Scheme, redirect.Host, redirect.AbsolutePath));
        Assert.Equal(["openid", "profile", "email", "offline_access"], query["scope"]!.Split(' '));
        // An S256 challenge is a 32-byte hash in unpadded base64url: 256 bits at 6 bits a
        // character is 42.67, so 43 characters. The state and the nonce must have the same length.
        Assert.All(new[] { query["state"], query["nonce"], query["code_challenge"] }, v => Assert.Equal(43, v!.Length));
        Assert.NotEqual(query["state"], query["nonce"]);

        // Visit follows redirects, so this one call goes through the provider's consent and on to
        // the app's own listener; the status and text are those of the last page.
        var page = SignInRig.Visit(rig.OpenedPage);
        Assert.Equal(200, page.Status);
        Assert.Contains("You can close this page", page.Text);
        // No frame has run since the visit, so the task must still be pending even though the
        // browser has its answer.
        Assert.False(task.IsCompleted, "the result is handed over on the main thread, in the next frame");
        rig.Host.Frame();

        var user = SignInRig.Done(task);
        Assert.Equal(("asha@example.com", "Asha"), (user.Email, user.DisplayName));
        // A signed token in compact form is header, payload and signature joined by dots, hence
        // three parts.
        Assert.Equal(3, user.IdToken!.Split('.').Length);
        Assert.Equal(["authorization_code"], rig.Provider.GrantsSeen);
        Assert.True(rig.Client.HasKeptSignIn);
        // The mode is compared for equality, so a single extra group or other bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(rig.Client.KeptSignInFile));
        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains(user.IdToken));
        // The listener served this one sign-in and is gone.
        Assert.Throws<HttpRequestException>(() => SignInRig.Visit(redirect));
    }

    // Each row: the configuration's ID-token and e-mail switches; whether the page asks for the e-mail; what comes back.
    [Theory]
    [InlineData(false, true, true, "account without ID token")]
    [InlineData(true, false, false, "NoEmail")]
    public void The_configuration_switches_decide_the_scope_and_what_the_result_carries(bool idToken, bool email, bool emailScope, string outcome)
    {
        using var rig = new SignInRig();
        // Replaces the configuration from NewClient, which has both switches on, before the
        // sign-in starts. With the e-mail switch off the scope must lack "email" and the sign-in
        // must end in NoEmail, although the provider's account has an address.
        rig.Client.Configuration = new AccountSignInConfiguration(rig.Provider.ClientId) { RequestIdToken = idToken, RequestEmail = email };

        var task = rig.StartSignIn();
        Assert.Equal(emailScope, HttpUtility.ParseQueryString(rig.OpenedPage.Query)["scope"]!.Split(' ').Contains("email"));
        rig.Consent();

        // Consent has run the completing frame, so the task is already finished in both rows.
        // Task.Exception is an AggregateException, which is why the status is read from its inner
        // exception.
        if (outcome == "NoEmail")
            Assert.Equal(AccountSignInStatus.NoEmail, Assert.IsType<AccountSignInException>(task.Exception!.InnerException).Status);
        else
            Assert.Equal(("asha@example.com", null), (SignInRig.Done(task).Email, SignInRig.Done(task).IdToken));
    }

    /// <summary>Ways the provider or the answer can go wrong once the page is open, and the failure each one gives.</summary>
    public static TheoryData<string, AccountSignInStatus> PageFaults => new()
    {
        { "refused", AccountSignInStatus.AccessDenied },
        { "state", AccountSignInStatus.StateMismatch },
        { "no e-mail", AccountSignInStatus.NoEmail },
        { "audience", AccountSignInStatus.InvalidToken },
        { "issuer", AccountSignInStatus.InvalidToken },
        { "expired", AccountSignInStatus.InvalidToken },
        { "nonce", AccountSignInStatus.InvalidToken },
        { "unpublished key", AccountSignInStatus.InvalidToken },
    };

    /// <summary>
    /// Turns the fault name of a PageFaults row into a change on the provider. The keys must match
    /// the row names exactly, or the lookup throws before the sign-in begins. The token edits run
    /// when a token is issued, so the "expired" one is dated an hour back and ended 1800 seconds
    /// before that moment.
    /// </summary>
    private static readonly Dictionary<string, Action<LoopbackOpenIdProvider>> Faults = new()
    {
        ["refused"] = p => p.RefusesConsent = true,
        ["state"] = p => p.AnsweredState = "forged-state",
        ["no e-mail"] = p => p.Account = ProviderAccount.Asha with { Email = "" },
        ["audience"] = p => p.EditIdTokens = c => c["aud"] = "another-client",
        ["issuer"] = p => p.EditIdTokens = c => c["iss"] = "http://127.0.0.1:9/",
        ["expired"] = p => p.EditIdTokens = c => (c["iat"], c["nbf"], c["exp"]) = (Ago(3600), Ago(3600), Ago(1800)),
        ["nonce"] = p => p.EditIdTokens = c => c["nonce"] = "another-sign-in",
        ["unpublished key"] = p => p.SignsWithUnpublishedKey = true,
    };

    [Theory]
    [MemberData(nameof(PageFaults))]
    public void A_sign_in_whose_answer_does_not_check_out_fails_and_keeps_nothing(string fault, AccountSignInStatus status)
    {
        using var rig = new SignInRig();
        // The fault is set before the sign-in starts, so it is in force for the authorization as
        // well as the token exchange.
        Faults[fault](rig.Provider);

        var task = rig.StartSignIn();
        rig.Consent();

        // Assert.Single also proves that the task carries one failure and not several.
        var error = Assert.IsType<AccountSignInException>(Assert.Single(task.Exception!.InnerExceptions));
        Assert.Equal(status, error.Status);
        Assert.False(rig.Client.HasKeptSignIn);
        // A refusal or a wrong state must stop the sign-in before the code is redeemed, so the
        // provider sees no grant. The other faults show only in the token answer, so exactly one
        // exchange has happened: "state" gives 0, "nonce" gives 1.
        Assert.Equal(fault is "refused" or "state" ? 0 : 1, rig.Provider.GrantsSeen.Count);
    }

    /// <summary>Sign-ins that cannot reach a page: the configuration, the platform, or the provider's address.</summary>
    public static TheoryData<string, AccountSignInStatus> StartFaults => new()
    {
        { "no issuer", AccountSignInStatus.NotConfigured },
        { "no client", AccountSignInStatus.NotConfigured },
        { "games", AccountSignInStatus.GamesUnavailable },
        { "another issuer", AccountSignInStatus.NotConfigured },
        { "page not on the web", AccountSignInStatus.NotConfigured },
        { "closed port", AccountSignInStatus.NetworkError },
        { "silent server", AccountSignInStatus.Timeout },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void A_sign_in_that_cannot_reach_the_provider_page_fails_without_opening_anything(string fault, AccountSignInStatus status)
    {
        // Port 0 lets the system choose a free port. The listener is started but never accepts, so
        // a client can connect and then waits for an answer that does not come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // The short limit makes the silent server row end in 0.4 seconds; the other rows get 20 so
        // that a slow machine does not turn their failure into a timeout.
        using var rig = new SignInRig(webTimeout: TimeSpan.FromSeconds(fault == "silent server" ? 0.4 : 20));
        var port = new Uri(rig.Provider.Issuer).Port;
        // The issuer is fixed when a client is built, so the rows about the address need a new
        // client. "another issuer" keeps the provider's port but names the host localhost, so its
        // issuer text differs from the provider's. The remaining rows take the rig's client and
        // are altered below.
        var client = fault switch
        {
            "no issuer" => rig.NewClient(""),
            "another issuer" => rig.NewClient($"http://localhost:{port}"),
            "closed port" => rig.NewClient($"http://127.0.0.1:{ClosedPort()}"),
            "silent server" => rig.NewClient($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}"),
            _ => rig.Client,
        };
        if (fault == "no client") client.Configuration = new AccountSignInConfiguration("");
        if (fault == "games") client.Configuration!.UseGameSignIn = true;
        // Changes the provider's discovery document, so the bad page address arrives from the
        // network and has to be refused before it reaches the platform's opener.
        if (fault == "page not on the web") rig.Provider.EditDiscovery = d => d["authorization_endpoint"] = "file:///tmp/consent.html";

        // Finish runs one frame, asserts that the task has ended and rethrows through GetResult,
        // so the sign-in exception arrives unwrapped.
        var error = Assert.Throws<AccountSignInException>(() => rig.Finish(client.SignIn()));

        Assert.Equal(status, error.Status);
        // An empty opener list and zero authorizations together show that neither the platform nor
        // the provider's page was reached.
        Assert.Empty(rig.Platform.Opened);
        Assert.Equal(0, rig.Provider.Authorizations);
    }

    [Fact]
    public void A_sign_in_whose_page_no_browser_can_open_fails_at_once_rather_than_at_the_end_of_the_wait()
    {
        using var rig = new SignInRig();
        rig.Platform.CanOpen = false;

        // StartSignIn runs the frame that tries to open the page and Finish runs one more. The
        // manual clock is not advanced, so the failure cannot come from the browser wait running
        // out.
        var error = Assert.Throws<AccountSignInException>(() => rig.Finish(rig.StartSignIn()));

        Assert.Equal(AccountSignInStatus.BrowserUnavailable, error.Status);
        Assert.Equal(0, rig.Provider.Authorizations);
    }

    [Fact]
    public void The_browser_wait_running_out_cancels_the_sign_in_and_closes_the_redirect()
    {
        using var rig = new SignInRig();
        var task = rig.StartSignIn();

        // Stops one second short of the wait, where a frame must leave the task pending. The next
        // second brings the total to exactly BrowserWait, and the frame after it must cancel, so
        // the limit itself counts as run out.
        rig.Time.Advance(DesktopAccountSignIn.BrowserWait - TimeSpan.FromSeconds(1));
        rig.Host.Frame();
        Assert.False(task.IsCompleted);
        rig.Time.Advance(TimeSpan.FromSeconds(1));
        rig.Host.Frame();

        // Running out of time ends the task as cancelled, not as faulted, so callers see no
        // sign-in status for it.
        Assert.True(task.IsCanceled);
        // Consent given too late finds no one listening, and no code is redeemed.
        Assert.Throws<HttpRequestException>(() => SignInRig.Visit(rig.OpenedPage));
        Assert.Empty(rig.Provider.GrantsSeen);
    }

    [Fact]
    public void A_new_sign_in_cancels_the_one_that_waits_and_only_the_new_page_counts()
    {
        using var rig = new SignInRig();
        var first = rig.StartSignIn();
        // OpenedPage gives the last address only, so the first one has to be saved before the
        // second sign-in starts.
        var firstPage = rig.OpenedPage;

        var second = rig.StartSignIn();

        Assert.True(first.IsCanceled);
        Assert.NotEqual(firstPage, rig.OpenedPage);
        // The first attempt's redirect no longer has a listener, so following its page ends in a
        // failed connection.
        Assert.Throws<HttpRequestException>(() => SignInRig.Visit(firstPage));
        rig.Consent();
        Assert.Equal("asha@example.com", SignInRig.Done(second).Email);

        // A second press in the frame in which the first one's page is about to open: only the second page opens.
        var quick = rig.Client.SignIn();
        // SignIn is called without a frame here. Waiting until no web request is in flight means
        // the first answer is in, while the step that opens its page still needs a frame.
        Assert.True(SpinWait.SpinUntil(() => rig.Host.World.Web.InFlight == 0, TimeSpan.FromSeconds(10)), "the first page is queued to open");
        var last = rig.StartSignIn();
        Assert.True(quick.IsCanceled);
        // The three pages are those of first, second and last; a fourth would mean that the
        // cancelled quick attempt had opened its own.
        Assert.Equal(3, rig.Platform.Opened.Count);
        rig.Consent();
        Assert.True(last.IsCompletedSuccessfully);
    }

    [Fact]
    public void Stray_visits_to_the_redirect_address_are_turned_away_and_the_sign_in_waits_on()
    {
        using var rig = new SignInRig();
        var task = rig.StartSignIn();
        var redirect = new Uri(HttpUtility.ParseQueryString(rig.OpenedPage.Query)["redirect_uri"]!);
        using var idle = new TcpClient();
        // This connection sends nothing and stays open for the whole test, so the listener has to
        // serve the later requests while it hangs.
        idle.Connect(IPAddress.Loopback, redirect.Port);

        Assert.Equal(404, SignInRig.Visit(new Uri(redirect, "/favicon.ico")).Status);
        // The path is right here but the query carries neither a code nor a state, so it must not
        // be taken for the provider's answer.
        Assert.Equal(404, SignInRig.Visit(new Uri(redirect + "?session=1")).Status);
        // A frame is run so that a result wrongly produced by the stray visits would show in the
        // task.
        rig.Host.Frame();
        Assert.False(task.IsCompleted);

        rig.Consent();
        Assert.Equal("asha@example.com", SignInRig.Done(task).Email);
    }

    [Fact]
    public void A_silent_sign_in_uses_the_refresh_token_kept_by_the_last_run_and_opens_no_page()
    {
        using var rig = new SignInRig();
        var signedIn = rig.SignInFully();

        // The new client shares only the config folder with the old one, so whatever it knows
        // about the sign-in comes from the kept file.
        var nextRun = rig.NewClient(rig.Provider.Issuer);
        Assert.True(nextRun.HasKeptSignIn);
        var user = rig.Finish(nextRun.SignInSilently());

        Assert.Equal((signedIn.Email, signedIn.DisplayName), (user.Email, user.DisplayName));
        // The refresh exchange must give a newly issued ID token, not the one from the first
        // sign-in.
        Assert.NotEqual(signedIn.IdToken, user.IdToken);
        Assert.Equal(["authorization_code", "refresh_token"], rig.Provider.GrantsSeen);
        // The single page belongs to the interactive sign-in; the silent one must add none.
        Assert.Single(rig.Platform.Opened);
        // The provider rotates refresh tokens: the new one is kept, so a second silent sign-in works too.
        Assert.Equal(signedIn.Email, rig.Finish(nextRun.SignInSilently()).Email);
    }

    /// <summary>Silent sign-ins that find no usable grant: none kept, one kept for another client, one the provider forgot.</summary>
    [Theory]
    [InlineData("none kept")]
    [InlineData("another client")]
    [InlineData("forgotten by the provider")]
    public void A_silent_sign_in_without_a_usable_grant_asks_for_a_sign_in(string situation)
    {
        using var rig = new SignInRig();
        if (situation != "none kept") rig.SignInFully();
        // The grant on disk was given to the provider's usual client, so after this change it
        // belongs to a different client than the one configured.
        if (situation == "another client") rig.Client.Configuration = new AccountSignInConfiguration("another-client");
        if (situation == "forgotten by the provider") rig.Provider.WithdrawGrants();

        var error = Assert.Throws<AccountSignInException>(() => rig.Finish(rig.Client.SignInSilently()));

        Assert.Equal(AccountSignInStatus.SignInRequired, error.Status);
        // A grant the provider has forgotten is useless and must be dropped, while one that
        // belongs to another client must be left in place. Only that row still has a kept sign-in.
        Assert.Equal(situation == "another client", rig.Client.HasKeptSignIn);
    }

    /// <summary>What stands in the grant's place and cannot be read (a FIFO would wait for a writer for ever, a device
    /// never ends) counts as no grant: the silent sign-in asks for a sign-in at once.</summary>
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to a device that never ends")]
    public async Task A_grant_file_that_is_not_a_file_asks_for_a_sign_in_without_waiting(string what)
    {
        using var rig = new SignInRig();
        // No sign-in has run, so the folder has to be made before anything can be put at the
        // file's path.
        Directory.CreateDirectory(Path.GetDirectoryName(rig.Client.KeptSignInFile)!);
        if (what == "a FIFO") Fifo.Make(rig.Client.KeptSignInFile);
        else File.CreateSymbolicLink(rig.Client.KeptSignInFile, "/dev/zero");

        // Both calls run on pool threads under a limit, so a read that blocks fails the test after
        // ten seconds and does not hang the run.
        var kept = await Task.Run(() => rig.Client.HasKeptSignIn).WaitAsync(TimeSpan.FromSeconds(10));
        var error = await Task.Run(() => Assert.Throws<AccountSignInException>(() => rig.Finish(rig.Client.SignInSilently())))
            .WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(kept, what);
        Assert.Equal(AccountSignInStatus.SignInRequired, error.Status);
    }

    [Fact]
    public void Signing_out_forgets_the_kept_grant_without_asking_the_provider()
    {
        using var rig = new SignInRig();
        rig.SignInFully();

        // No frame is run before this check: signing out must finish within the call, without
        // waiting for the web.
        Assert.True(rig.Client.SignOut().IsCompletedSuccessfully);

        Assert.False(rig.Client.HasKeptSignIn);
        Assert.False(File.Exists(rig.Client.KeptSignInFile));
        Assert.Empty(rig.Provider.Revoked);
        // The provider still honours the one refresh token, which shows that signing out is local;
        // Disconnect is the operation that revokes.
        Assert.Equal(1, rig.Provider.LiveRefreshTokens);
    }

    // Each row: whether the provider offers revocation; the grants it still honours after the disconnect; the log line.
    [Theory]
    [InlineData(true, 0, "The account sign-in was revoked at the provider.")]
    [InlineData(false, 1, "The account provider offers no revocation; the sign-in is forgotten on this computer only.")]
    public void Disconnecting_forgets_the_grant_and_revokes_it_where_the_provider_offers_revocation(bool offered, int stillHonoured, string logLine)
    {
        using var rig = new SignInRig();
        rig.SignInFully();
        rig.Provider.OffersRevocation = offered;

        // The next run disconnects before any screen has given a configuration: the kept grant names its client.
        var nextRun = rig.NewClient(rig.Provider.Issuer);
        // With no configuration the client identifier must come from the kept grant, which
        // therefore has to be read before it is deleted.
        nextRun.Configuration = null;
        rig.Finish(nextRun.Disconnect());

        Assert.False(nextRun.HasKeptSignIn);
        // Without a revocation endpoint the local grant still goes, but the provider records no
        // revocation and keeps honouring its token.
        Assert.Equal(offered ? 1 : 0, rig.Provider.Revoked.Count);
        Assert.Equal(stillHonoured, rig.Provider.LiveRefreshTokens);
        Assert.Contains(logLine, rig.Log.Messages);
    }

    /// <summary>
    /// Gives Unix seconds, the form of a token's time claims, counted back from the system clock
    /// and not from the rig's manual one.
    /// </summary>
    private static long Ago(int seconds) => DateTimeOffset.UtcNow.ToUnixTimeSeconds() - seconds;

    /// <summary>
    /// Binds to a port the system picks and notes its number; the listener is closed on return, so
    /// a connection to that port is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
