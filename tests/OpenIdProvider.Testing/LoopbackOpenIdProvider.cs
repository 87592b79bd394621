using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.OpenIdProvider.Testing;

/// <summary>
/// A small OpenID Connect provider on the loopback address for tests and trials: discovery, keys, an authorization
/// page that consents by itself (302 straight back to the app's loopback redirect), the token endpoint (code with
/// PKCE S256, refresh tokens that rotate) and revocation. Its knobs make it misbehave the ways real providers can.
/// </summary>
public sealed partial class LoopbackOpenIdProvider : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SigningKey _published = new();
    private readonly SigningKey _unpublished = new();
    private readonly ConcurrentDictionary<string, Grant> _codes = new();
    private readonly ConcurrentDictionary<string, Grant> _refreshTokens = new();
    private readonly ConcurrentQueue<string> _grantsSeen = new();
    private readonly ConcurrentQueue<string> _revoked = new();
    private int _authorizations;

    private LoopbackOpenIdProvider(WebApplication app, string clientId)
    {
        _app = app;
        ClientId = clientId;
        Map(app);
    }

    /// <summary>Starts a provider on 127.0.0.1 (a free port unless one is named) that knows one client.</summary>
    public static async Task<LoopbackOpenIdProvider> StartAsync(string clientId = "marrowdice-desktop", int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var provider = new LoopbackOpenIdProvider(builder.Build(), clientId);
        await provider._app.StartAsync().ConfigureAwait(false);
        var address = provider._app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        provider.Issuer = address.Replace("localhost", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
        return provider;
    }

    /// <summary>The provider's issuer address (discovery is under it).</summary>
    public string Issuer { get; private set; } = "";

    /// <summary>The one client identifier the provider knows.</summary>
    public string ClientId { get; }

    /// <summary>The person who consents on the authorization page.</summary>
    public ProviderAccount Account { get; set; } = ProviderAccount.Asha;

    /// <summary>The person refuses on the authorization page (the app gets error=access_denied).</summary>
    public bool RefusesConsent { get; set; }

    /// <summary>Discovery names a revocation endpoint (and the endpoint answers).</summary>
    public bool OffersRevocation { get; set; } = true;

    /// <summary>The authorization page sends the app back with this state instead of the one it was given.</summary>
    public string? AnsweredState { get; set; }

    /// <summary>Changes the discovery document before it is served.</summary>
    public Action<System.Text.Json.Nodes.JsonObject>? EditDiscovery { get; set; }

    /// <summary>Changes the claims of every ID token the token endpoint issues, before it is signed.</summary>
    public Action<Dictionary<string, object>>? EditIdTokens { get; set; }

    /// <summary>ID tokens from the token endpoint are signed with a key the provider does not publish.</summary>
    public bool SignsWithUnpublishedKey { get; set; }

    /// <summary>The grant types the token endpoint was asked for, in order.</summary>
    public IReadOnlyList<string> GrantsSeen => _grantsSeen.ToArray();

    /// <summary>Tokens revoked so far.</summary>
    public IReadOnlyList<string> Revoked => _revoked.ToArray();

    /// <summary>Visits to the authorization page so far.</summary>
    public int Authorizations => Volatile.Read(ref _authorizations);

    /// <summary>Refresh tokens the provider still honours.</summary>
    public int LiveRefreshTokens => _refreshTokens.Count;

    /// <summary>Forgets every refresh token, as when the person withdraws the app's access at the provider.</summary>
    public void WithdrawGrants() => _refreshTokens.Clear();

    /// <summary>
    /// An ID token of this provider for an account: signed with its published key (or the unpublished one), for the
    /// audience, valid for the lifetime from now; <paramref name="edit"/> may change any claim before signing.
    /// </summary>
    public string CreateIdToken(ProviderAccount account, string audience, string? nonce = null, TimeSpan? lifetime = null,
        Action<Dictionary<string, object>>? edit = null, bool unpublishedKey = false)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var claims = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["sub"] = account.Subject,
            ["aud"] = audience,
            ["iat"] = now,
            ["nbf"] = now,
            ["exp"] = now + (long)(lifetime ?? TimeSpan.FromMinutes(5)).TotalSeconds,
            ["name"] = account.Name,
        };
        if (account.Email.Length > 0)
        {
            claims["email"] = account.Email;
            claims["email_verified"] = account.EmailVerified;
        }
        if (nonce is not null) claims["nonce"] = nonce;
        edit?.Invoke(claims);
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Claims = claims,
            SigningCredentials = (unpublishedKey ? _unpublished : _published).Credentials,
        });
    }

    /// <summary>Runs until the process is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    // What a code or refresh token stands for.
    private sealed record Grant(ProviderAccount Account, string Scope, string RedirectUri, string CodeChallenge, string? Nonce);
}
