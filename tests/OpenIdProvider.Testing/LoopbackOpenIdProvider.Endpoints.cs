/*
 * Answers the provider's HTTP requests, with two shared stores carrying a sign-in from one to the
 * next. Authorize files a grant under a new code, TokenAsync takes it out again, and Tokens turns
 * it into an ID token and, for offline access, a refresh token filed the same way. The settings
 * that make the provider misbehave are read during each request, so a test can change them while
 * it runs.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.OpenIdProvider.Testing;

public sealed partial class LoopbackOpenIdProvider
{
    /// <summary>
    /// Called from the constructor, before StartAsync has set Issuer, so the handlers read Issuer
    /// per request.
    /// </summary>
    private void Map(WebApplication app)
    {
        app.MapGet("/.well-known/openid-configuration", Discovery);
        // Only the published key is listed, so an ID token signed with the other one finds no
        // match here.
        app.MapGet("/jwks", () => Results.Json(new JsonObject { ["keys"] = new JsonArray(_published.Published()) }));
        app.MapGet("/authorize", Authorize);
        app.MapPost("/token", TokenAsync);
        app.MapPost("/revoke", RevokeAsync);
    }

    /// <summary>
    /// Builds a new document per request, so changes made by EditDiscovery do not pile up.
    /// </summary>
    private IResult Discovery()
    {
        var document = new JsonObject
        {
            ["issuer"] = Issuer,
            ["authorization_endpoint"] = Issuer + "/authorize",
            ["token_endpoint"] = Issuer + "/token",
            ["jwks_uri"] = Issuer + "/jwks",
            ["response_types_supported"] = new JsonArray("code"),
            ["subject_types_supported"] = new JsonArray("public"),
            ["id_token_signing_alg_values_supported"] = new JsonArray("RS256"),
            ["scopes_supported"] = new JsonArray("openid", "profile", "email", "offline_access"),
            ["grant_types_supported"] = new JsonArray("authorization_code", "refresh_token"),
            ["code_challenge_methods_supported"] = new JsonArray("S256"),
            ["token_endpoint_auth_methods_supported"] = new JsonArray("none"),
        };
        if (OffersRevocation) document["revocation_endpoint"] = Issuer + "/revoke";
        EditDiscovery?.Invoke(document);
        return Results.Json(document);
    }

    // Consent is automatic: a valid request goes straight back to the app's redirect with a code (or the refusal).
    private IResult Authorize(HttpRequest request)
    {
        // Counted before any check, so refused visits count too.
        Interlocked.Increment(ref _authorizations);
        var q = request.Query;
        string redirectUri = q["redirect_uri"].ToString(), state = q["state"].ToString(), scope = q["scope"].ToString();
        // These two failures answer 400 directly, since there is no accepted address to send the
        // browser back to; later refusals travel in the redirect.
        if (q["client_id"] != ClientId || !IsLoopbackRedirect(redirectUri))
            return Results.BadRequest("unknown client or redirect address");
        if (q["response_type"] != "code" || q["code_challenge_method"] != "S256" || q["code_challenge"].ToString().Length == 0 ||
            !scope.Split(' ').Contains("openid"))
            return Redirect(redirectUri, state, ("error", "invalid_request"));
        if (RefusesConsent) return Redirect(redirectUri, state, ("error", "access_denied"));
        var code = NewSecret();
        // The grant keeps the account as it is now, so changing Account later does not affect a
        // code already given. An empty nonce becomes null, which leaves the claim out of the ID
        // token.
        _codes[code] = new Grant(Account, scope, redirectUri, q["code_challenge"].ToString(), q["nonce"].ToString() is { Length: > 0 } n ? n : null);
        return Redirect(redirectUri, state, ("code", code));
    }

    private Task<IResult> TokenAsync(HttpRequest request) => WithForm(request, form =>
    {
        var grantType = form["grant_type"].ToString();
        // Recorded before the checks, so refused and unsupported grant types appear in GrantsSeen
        // as well.
        _grantsSeen.Enqueue(grantType);
        if (form["client_id"] != ClientId) return TokenError("invalid_client");
        switch (grantType)
        {
            case "authorization_code":
                // TryRemove comes first, so a code is spent by its first use even when the
                // redirect address or verifier is wrong; a corrected retry gets invalid_grant.
                if (!_codes.TryRemove(form["code"].ToString(), out var grant) || grant.RedirectUri != form["redirect_uri"] ||
                    Challenge(form["code_verifier"].ToString()) != grant.CodeChallenge)
                    return TokenError("invalid_grant");
                return Tokens(grant, grant.Nonce);
            case "refresh_token":
                // Removing the old token makes it single-use; Tokens files its successor, because
                // only grants with offline_access reach this store.
                return _refreshTokens.TryRemove(form["refresh_token"].ToString(), out var kept) ? Tokens(kept, nonce: null) : TokenError("invalid_grant");
            default:
                return TokenError("unsupported_grant_type");
        }
    });

    // Revocation answers 200 whether or not the token was known, as revocation does.
    private Task<IResult> RevokeAsync(HttpRequest request) => WithForm(request, form =>
    {
        // With revocation off, the token is neither recorded nor removed.
        if (!OffersRevocation) return Results.NotFound();
        var token = form["token"].ToString();
        _revoked.Enqueue(token);
        // Access tokens are not stored, so revoking one only adds it to Revoked.
        _refreshTokens.TryRemove(token, out _);
        return Results.Ok();
    });

    private IResult Tokens(Grant grant, string? nonce)
    {
        var scopes = grant.Scope.Split(' ');
        // CreateIdToken leaves out both e-mail claims when the address is empty.
        var account = scopes.Contains("email") ? grant.Account : grant.Account with { Email = "" };
        var answer = new JsonObject
        {
            ["access_token"] = NewSecret(),
            ["token_type"] = "Bearer",
            ["expires_in"] = 300,
            ["id_token"] = CreateIdToken(account, ClientId, nonce, edit: EditIdTokens, unpublishedKey: SignsWithUnpublishedKey),
        };
        if (scopes.Contains("offline_access"))
        {
            var refreshToken = NewSecret();
            // The nonce belongs to the first sign-in, so it is not kept for refreshes.
            _refreshTokens[refreshToken] = grant with { Nonce = null };
            answer["refresh_token"] = refreshToken;
        }
        return Results.Json(answer);
    }

    /// <summary>
    /// A body that is not a form is refused before the handler runs, so nothing is recorded for it.
    /// </summary>
    private static async Task<IResult> WithForm(HttpRequest request, Func<IFormCollection, IResult> handle) =>
        request.HasFormContentType ? handle(await request.ReadFormAsync().ConfigureAwait(false)) : TokenError("invalid_request");

    private static IResult TokenError(string error) => Results.Json(new JsonObject { ["error"] = error }, statusCode: 400);

    /// <summary>
    /// Adds to any query the address already has; AnsweredState, when set, replaces the state on
    /// refusals too.
    /// </summary>
    private IResult Redirect(string redirectUri, string state, (string Name, string Value) answer) =>
        Results.Redirect(QueryHelpers.AddQueryString(redirectUri,
            new Dictionary<string, string?> { [answer.Name] = answer.Value, ["state"] = AnsweredState ?? state }));

    private static bool IsLoopbackRedirect(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.Host is "127.0.0.1" or "[::1]";

    /// <summary>
    /// The S256 transform of PKCE: the 32 hash bytes become 43 characters without padding, compared
    /// with the challenge from Authorize.
    /// </summary>
    private static string Challenge(string verifier) => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static string NewSecret() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24));
}
