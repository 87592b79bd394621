using Microsoft.IdentityModel.Protocols.OpenIdConnect;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// Account sign-in on a desktop with an OpenID Connect provider, as native apps do it: the authorization code flow
/// with PKCE in the system browser, the answer coming back to a listener on 127.0.0.1 at a free port for that one
/// sign-in, with its state checked and a two-minute wait. The refresh token of the last interactive sign-in is
/// kept in the config folder for silent sign-in; sign-out forgets it, disconnect also revokes it at the provider.
/// </summary>
public sealed class DesktopAccountSignIn : IAccountSignIn
{
    /// <summary>How long a sign-in waits for the browser to come back before it counts as cancelled.</summary>
    public static readonly TimeSpan BrowserWait = TimeSpan.FromMinutes(2);

    private readonly string _issuer;
    private readonly IUrlOpener _browser;
    private readonly KeptSignIn _kept;
    private readonly TimeProvider _time;
    private SignInOperation<AccountUser>? _waiting;

    /// <param name="issuer">The provider's issuer address (its discovery document is found under it); empty when none is configured.</param>
    /// <param name="browser">Opens the provider's page.</param>
    /// <param name="configDirectory">Where the refresh token is kept.</param>
    /// <param name="time">The clock of the browser wait.</param>
    public DesktopAccountSignIn(string issuer, IUrlOpener browser, string configDirectory, TimeProvider? time = null)
    {
        _issuer = issuer.Trim();
        _browser = browser;
        _kept = new KeptSignIn(Path.Combine(configDirectory, "account-sign-in.json"));
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The file that keeps the refresh token.</summary>
    public string KeptSignInFile => _kept.Path;

    public AccountSignInConfiguration? Configuration { get; set; }

    public bool HasKeptSignIn => _issuer.Length > 0 && _kept.Read(_issuer, clientId: null) is not null;

    public Task<AccountUser> SignIn()
    {
        if (Unusable() is { } refused) return refused;
        var asked = Asked.Of(Configuration!);
        Abandon();
        var operation = new SignInOperation<AccountUser>();
        _waiting = operation;
        return operation.Run((op, cancel) => InteractiveAsync(op, asked, cancel)).Task;
    }

    public Task<AccountUser> SignInSilently()
    {
        if (Unusable() is { } refused) return refused;
        var asked = Asked.Of(Configuration!);
        if (_kept.Read(_issuer, asked.ClientId) is not { RefreshToken: var refreshToken })
            return Failure(AccountSignInStatus.SignInRequired, "No account sign-in is kept on this computer; sign in with the provider once.");
        return new SignInOperation<AccountUser>().Run((op, cancel) => SilentAsync(op, refreshToken, asked, cancel)).Task;
    }

    public Task SignOut()
    {
        Abandon();
        Forget();
        return Task.CompletedTask;
    }

    public Task Disconnect()
    {
        Abandon();
        var kept = _issuer.Length > 0 ? _kept.Read(_issuer, clientId: null) : null;
        Forget();
        if (kept is null) return Task.CompletedTask;
        return new SignInOperation<bool>().Run((op, cancel) => RevokeAsync(op, kept.RefreshToken, kept.ClientId, cancel)).Task;
    }

    // The switches and client of one sign-in, read when it starts.
    private sealed record Asked(string ClientId, bool IdToken, bool Email)
    {
        public static Asked Of(AccountSignInConfiguration c) => new(c.WebClientId, c.RequestIdToken, c.RequestEmail);

        public string Scope => Email ? "openid profile email offline_access" : "openid profile offline_access";
    }

    private Task<AccountUser>? Unusable()
    {
        if (_issuer.Length == 0 || Configuration is not { WebClientId.Length: > 0 } configuration)
            return Failure(AccountSignInStatus.NotConfigured, "No account provider or client identifier is configured.");
        if (configuration.UseGameSignIn)
            return Failure(AccountSignInStatus.GamesUnavailable, "This computer has no games service; use the account sign-in.");
        return null;
    }

    private static Task<AccountUser> Failure(AccountSignInStatus status, string message) =>
        Task.FromException<AccountUser>(new AccountSignInException(status, message));

    // A sign-in that still waits for the browser ends as cancelled.
    private void Abandon()
    {
        _waiting?.Cancel();
        _waiting = null;
    }

    private void Forget(Action<string>? warn = null)
    {
        try { _kept.Forget(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (warn ?? Debug.LogWarning)($"The kept account sign-in could not be removed from {_kept.Path}: {e.Message}");
        }
    }

    // The provider may rotate refresh tokens; an interactive sign-in without one leaves nothing of an earlier account.
    private void Keep<T>(SignInOperation<T> op, string clientId, string? refreshToken, bool replacesAny)
    {
        try
        {
            if (!string.IsNullOrEmpty(refreshToken)) _kept.Keep(_issuer, clientId, refreshToken);
            else if (replacesAny) _kept.Forget();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            op.Warn($"The account sign-in could not be kept in {_kept.Path}: {e.Message}");
        }
    }

    private async Task<AccountUser> InteractiveAsync(SignInOperation<AccountUser> op, Asked asked, CancellationToken cancel)
    {
        var web = op.Web;
        var provider = await Provider.DiscoverAsync(_issuer, web.Http, web.Timeout, cancel).ConfigureAwait(false);
        using var redirect = LoopbackRedirect.Start();
        var request = AuthorizationRequest.Create(provider.AuthorizationEndpoint, asked.ClientId, redirect.RedirectUri, asked.Scope);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var noBrowser = false;
        // A sign-in replaced before its page opened never opens it; one whose page cannot open ends at once rather
        // than at the end of the wait.
        op.Post(() =>
        {
            if (cancel.IsCancellationRequested || _browser.Open(request.Url)) return;
            op.Hold();
            noBrowser = true;
            wait.Cancel();
        });
        op.Release();

        // Once the wait is over the operation works again until it has ended, like a request in flight.
        using var timer = _time.CreateTimer(_ =>
        {
            op.Hold();
            wait.Cancel();
        }, null, BrowserWait, Timeout.InfiniteTimeSpan);
        System.Collections.Specialized.NameValueCollection answer;
        try
        {
            answer = await redirect.WaitAsync(op.Hold, wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (noBrowser)
        {
            throw new AccountSignInException(AccountSignInStatus.BrowserUnavailable, "No web browser could be opened for the provider's page.");
        }

        if (answer["state"] != request.State)
            throw new AccountSignInException(AccountSignInStatus.StateMismatch, "The answer that reached the app belongs to no sign-in it started.");
        if (answer["error"] is { } error)
            throw error == "access_denied"
                ? new AccountSignInException(AccountSignInStatus.AccessDenied, "The sign-in was refused on the provider's page.")
                : new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider ended the sign-in: {error} {answer["error_description"]}".TrimEnd());
        var tokens = await provider.RedeemAsync(request, answer["code"]!, asked.ClientId, cancel).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(tokens.Error))
            throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider refused the sign-in: {tokens.Error}");
        var user = await AccountOf(provider, tokens, asked, request.Nonce).ConfigureAwait(false);
        Keep(op, asked.ClientId, tokens.RefreshToken, replacesAny: true);
        return user;
    }

    private async Task<AccountUser> SilentAsync(SignInOperation<AccountUser> op, string refreshToken, Asked asked, CancellationToken cancel)
    {
        var web = op.Web;
        var provider = await Provider.DiscoverAsync(_issuer, web.Http, web.Timeout, cancel).ConfigureAwait(false);
        var tokens = await provider.RefreshAsync(refreshToken, asked.ClientId, cancel).ConfigureAwait(false);
        if (tokens.Error == "invalid_grant")
        {
            Forget(op.Warn);
            throw new AccountSignInException(AccountSignInStatus.SignInRequired, "The provider no longer honours the kept sign-in; sign in with the provider again.");
        }
        if (!string.IsNullOrEmpty(tokens.Error))
            throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider refused the silent sign-in: {tokens.Error}");
        var user = await AccountOf(provider, tokens, asked, nonce: null).ConfigureAwait(false);
        Keep(op, asked.ClientId, tokens.RefreshToken, replacesAny: false);
        return user;
    }

    private async Task<bool> RevokeAsync(SignInOperation<bool> op, string refreshToken, string clientId, CancellationToken cancel)
    {
        try
        {
            var web = op.Web;
            var provider = await Provider.DiscoverAsync(_issuer, web.Http, web.Timeout, cancel).ConfigureAwait(false);
            if (!provider.OffersRevocation)
            {
                op.Post(() => Debug.Log("The account provider offers no revocation; the sign-in is forgotten on this computer only."));
                return false;
            }
            await provider.RevokeAsync(refreshToken, clientId, cancel).ConfigureAwait(false);
            op.Post(() => Debug.Log("The account sign-in was revoked at the provider."));
            return true;
        }
        catch (AccountSignInException e)
        {
            op.Warn($"The account sign-in could not be revoked at the provider: {e.Message}");
            return false;
        }
    }

    private static async Task<AccountUser> AccountOf(Provider provider, OpenIdConnectMessage tokens, Asked asked, string? nonce)
    {
        if (string.IsNullOrEmpty(tokens.IdToken))
            throw new AccountSignInException(AccountSignInStatus.ProviderError, "The provider's answer carries no ID token.");
        var token = await provider.ValidateAsync(tokens.IdToken, asked.ClientId, nonce).ConfigureAwait(false);
        if (!token.TryGetPayloadValue<string>("email", out var email) || string.IsNullOrWhiteSpace(email))
            throw new AccountSignInException(AccountSignInStatus.NoEmail, "The account gave no e-mail address.");
        var name = token.TryGetPayloadValue<string>("name", out var n) ? n : "";
        return new AccountUser(email, name, asked.IdToken ? tokens.IdToken : null);
    }
}
