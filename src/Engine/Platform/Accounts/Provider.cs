using System.Net.Sockets;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Marrowdice.Engine.Web;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// An OpenID Connect provider as its discovery document describes it: the token and revocation exchanges, and the
/// check of its ID tokens against its published keys. Every exchange is bounded by the world's web time-out, and
/// every failure comes out as an <see cref="AccountSignInException"/>.
/// </summary>
internal sealed class Provider
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly OpenIdConnectConfiguration _document;

    private Provider(HttpClient http, TimeSpan timeout, OpenIdConnectConfiguration document)
    {
        _http = http;
        _timeout = timeout;
        _document = document;
    }

    public string AuthorizationEndpoint => _document.AuthorizationEndpoint;
    public bool OffersRevocation => !string.IsNullOrEmpty(_document.RevocationEndpoint);

    /// <summary>Reads the provider's discovery document and keys; its issuer must be the one configured.</summary>
    public static async Task<Provider> DiscoverAsync(string issuer, HttpClient http, TimeSpan timeout, CancellationToken cancel)
    {
        // Plain http is accepted only for a provider on this machine (the tests' own, or a developer's).
        var plainHttp = LocalAddress.IsLoopback(issuer);
        var document = await Bounded(timeout, cancel, async limit =>
        {
            var found = OpenIdConnectConfiguration.Create(await GetAsync(http, issuer.TrimEnd('/') + "/.well-known/openid-configuration", plainHttp, limit).ConfigureAwait(false));
            var keys = new JsonWebKeySet(await GetAsync(http, found.JwksUri, plainHttp, limit).ConfigureAwait(false));
            found.JsonWebKeySet = keys;
            foreach (var key in keys.GetSigningKeys()) found.SigningKeys.Add(key);
            return found;
        }).ConfigureAwait(false);
        if (document.Issuer.TrimEnd('/') != issuer.TrimEnd('/'))
            throw new AccountSignInException(AccountSignInStatus.NotConfigured, $"The provider at {issuer} names another issuer in its discovery document.");
        if (SafeAddress(document.AuthorizationEndpoint, plainHttp) is null || SafeAddress(document.TokenEndpoint, plainHttp) is null ||
            document.RevocationEndpoint is { Length: > 0 } revocation && SafeAddress(revocation, plainHttp) is null)
            throw new AccountSignInException(AccountSignInStatus.NotConfigured, "The provider's discovery document lacks an https authorization or token endpoint.");
        return new Provider(http, timeout, document);
    }

    /// <summary>Trades an authorization code (with its PKCE verifier) for tokens.</summary>
    public Task<OpenIdConnectMessage> RedeemAsync(AuthorizationRequest request, string code, string clientId, CancellationToken cancel) =>
        TokensAsync(new()
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = request.RedirectUri,
            ["client_id"] = clientId,
            ["code_verifier"] = request.CodeVerifier,
        }, cancel);

    /// <summary>Trades a refresh token for fresh tokens.</summary>
    public Task<OpenIdConnectMessage> RefreshAsync(string refreshToken, string clientId, CancellationToken cancel) =>
        TokensAsync(new() { ["grant_type"] = "refresh_token", ["refresh_token"] = refreshToken, ["client_id"] = clientId }, cancel);

    /// <summary>Revokes a refresh token; the provider must offer revocation.</summary>
    public Task RevokeAsync(string refreshToken, string clientId, CancellationToken cancel) =>
        Bounded(_timeout, cancel, async limit =>
        {
            var form = new Dictionary<string, string> { ["token"] = refreshToken, ["token_type_hint"] = "refresh_token", ["client_id"] = clientId };
            using var response = await _http.PostAsync(_document.RevocationEndpoint, new FormUrlEncodedContent(form), limit).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider refused the revocation ({(int)response.StatusCode}).");
            return true;
        });

    /// <summary>
    /// Checks an ID token: signed with one of the provider's keys, issued by it, for this client, not expired, and
    /// carrying the nonce of the request when there was one.
    /// </summary>
    public async Task<JsonWebToken> ValidateAsync(string idToken, string clientId, string? nonce)
    {
        var result = await new JsonWebTokenHandler().ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = _document.Issuer,
            ValidAudience = clientId,
            IssuerSigningKeys = _document.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
        }).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken token)
            throw new AccountSignInException(AccountSignInStatus.InvalidToken, $"The provider's ID token does not check out: {result.Exception?.Message}");
        if (nonce is not null && !(token.TryGetPayloadValue<string>("nonce", out var carried) && carried == nonce))
            throw new AccountSignInException(AccountSignInStatus.InvalidToken, "The provider's ID token belongs to another sign-in (nonce).");
        if (token.TryGetPayloadValue<string>("azp", out var party) && party != clientId)
            throw new AccountSignInException(AccountSignInStatus.InvalidToken, "The provider's ID token was issued to another client.");
        return token;
    }

    private Task<OpenIdConnectMessage> TokensAsync(Dictionary<string, string> form, CancellationToken cancel) =>
        Bounded(_timeout, cancel, async limit =>
        {
            using var response = await _http.PostAsync(_document.TokenEndpoint, new FormUrlEncodedContent(form), limit).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit).ConfigureAwait(false);
            OpenIdConnectMessage answer;
            try { answer = new OpenIdConnectMessage(text); }
            catch (Exception e) when (e is ArgumentException or System.Text.Json.JsonException)
            {
                throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider's token answer is not JSON ({(int)response.StatusCode}).");
            }
            if (string.IsNullOrEmpty(answer.Error) && !response.IsSuccessStatusCode)
                throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider's token endpoint answered {(int)response.StatusCode}.");
            return answer;
        });

    // Runs one exchange under the time-out; a time-out or an unreachable provider becomes a sign-in failure, while the
    // caller's own cancellation passes through as a cancellation.
    private static async Task<T> Bounded<T>(TimeSpan timeout, CancellationToken cancel, Func<CancellationToken, Task<T>> exchange)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            return await exchange(limit.Token).ConfigureAwait(false);
        }
        catch (Exception) when (cancel.IsCancellationRequested)
        {
            throw new OperationCanceledException(cancel);
        }
        // The document retriever wraps a cancelled exchange in its own error, so the time-out is told by its token.
        catch (Exception e) when (limit.IsCancellationRequested && e is not AccountSignInException)
        {
            throw new AccountSignInException(AccountSignInStatus.Timeout, "The account provider did not answer in time.");
        }
        catch (Exception e) when (Unreachable(e))
        {
            throw new AccountSignInException(AccountSignInStatus.NetworkError, "The account provider could not be reached.");
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The account provider's answer could not be used: {e.Message}");
        }
    }

    private static async Task<string> GetAsync(HttpClient http, string address, bool plainHttp, CancellationToken cancel)
    {
        var uri = SafeAddress(address, plainHttp)
            ?? throw new AccountSignInException(AccountSignInStatus.NotConfigured, $"The provider's documents must be fetched over https, not from '{address}'.");
        using var response = await http.GetAsync(uri, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new AccountSignInException(AccountSignInStatus.ProviderError, $"The provider answered {(int)response.StatusCode} for {uri.AbsolutePath}.");
        return await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
    }

    // An https address, or an http one where plain http is allowed; none otherwise.
    private static Uri? SafeAddress(string? address, bool plainHttp) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || plainHttp && uri.Scheme == Uri.UriSchemeHttp)
            ? uri
            : null;

    private static bool Unreachable(Exception e) => e is HttpRequestException or SocketException || e.InnerException is { } inner && Unreachable(inner);
}
