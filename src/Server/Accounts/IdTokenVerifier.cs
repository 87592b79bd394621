using System.Net;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.Server.Accounts;

/// <summary>What a verified ID token says about its holder.</summary>
public sealed record VerifiedIdentity(string Email, string? Name);

/// <summary>
/// Checks the ID token of an e-mail sign-in: signed with a key its issuer publishes, the issuer one we accept, the
/// audience one of our client identifiers, not expired, and its e-mail the one sent and marked verified.
/// The issuers' keys come from their discovery documents (fetched and cached by the configuration manager).
/// </summary>
public sealed class IdTokenVerifier(IReadOnlyDictionary<string, IConfigurationManager<OpenIdConnectConfiguration>> issuers,
    IReadOnlyCollection<string> clientIds, TimeProvider time, ILogger<IdTokenVerifier> log)
{
    private static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);
    private readonly JsonWebTokenHandler _handler = new();

    /// <summary>Verifiers for the issuers and client identifiers of the settings.</summary>
    public static IdTokenVerifier FromSettings(ServiceSettings settings, TimeProvider time, ILogger<IdTokenVerifier> log) =>
        new(settings.IdTokenIssuers.ToDictionary(issuer => issuer, Discovery), settings.IdTokenClientIds, time, log);

    /// <summary>The token's identity when every check holds and its e-mail is <paramref name="email"/>; otherwise none.</summary>
    public async Task<VerifiedIdentity?> VerifyAsync(string idToken, string email, CancellationToken cancel = default)
    {
        if (idToken.Length == 0 || clientIds.Count == 0) return null;
        string issuer;
        try
        {
            issuer = _handler.ReadJsonWebToken(idToken).Issuer;
        }
        catch (ArgumentException)
        {
            return null;
        }
        if (!issuers.TryGetValue(issuer, out var manager)) return null;

        var result = await ValidateAsync(idToken, issuer, manager, cancel);
        // The issuer may have rolled its keys since they were fetched: fetch them once more.
        if (result?.Exception is SecurityTokenSignatureKeyNotFoundException)
        {
            manager.RequestRefresh();
            result = await ValidateAsync(idToken, issuer, manager, cancel);
        }
        if (result is not { IsValid: true }) return null;

        var claimed = result.Claims.TryGetValue("email", out var e) ? e as string : null;
        var verified = result.Claims.TryGetValue("email_verified", out var v) && v switch
        {
            bool b => b,
            string s => s.Equals("true", StringComparison.OrdinalIgnoreCase),
            _ => false,
        };
        if (!verified || claimed is null || !claimed.Equals(email, StringComparison.OrdinalIgnoreCase)) return null;
        return new VerifiedIdentity(claimed, result.Claims.TryGetValue("name", out var n) ? n as string : null);
    }

    private async Task<TokenValidationResult?> ValidateAsync(string idToken, string issuer,
        IConfigurationManager<OpenIdConnectConfiguration> manager, CancellationToken cancel)
    {
        OpenIdConnectConfiguration configuration;
        try
        {
            configuration = await manager.GetConfigurationAsync(cancel);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
        {
            log.LogWarning("The keys of ID token issuer {Issuer} cannot be fetched: {Error}", issuer, e.Message);
            return null;
        }
        return await _handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudiences = clientIds,
            IssuerSigningKeys = configuration.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            // The library reads the wall clock; this compares the token's times with the service's clock instead.
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = time.GetUtcNow().UtcDateTime;
                return expires is { } end && now < end + ClockSkew && (notBefore is not { } start || start - ClockSkew <= now);
            },
        });
    }

    private static IConfigurationManager<OpenIdConnectConfiguration> Discovery(string issuer) =>
        new ConfigurationManager<OpenIdConnectConfiguration>(issuer.TrimEnd('/') + "/.well-known/openid-configuration",
            new OpenIdConnectConfigurationRetriever(), new HttpDocumentRetriever { RequireHttps = !IsLoopback(issuer) });

    // A provider on this machine (the tests') may speak plain HTTP; every other issuer must use HTTPS.
    private static bool IsLoopback(string issuer) =>
        Uri.TryCreate(issuer, UriKind.Absolute, out var uri) &&
        (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address)));
}
