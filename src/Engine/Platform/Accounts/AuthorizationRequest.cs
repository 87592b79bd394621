using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// One authorization-code request with PKCE: fresh random state, nonce and code verifier, and the provider's page
/// address that carries them (the verifier itself stays here; only its S256 challenge travels).
/// </summary>
internal sealed record AuthorizationRequest(string Url, string State, string Nonce, string CodeVerifier, string RedirectUri)
{
    public static AuthorizationRequest Create(string authorizationEndpoint, string clientId, string redirectUri, string scope)
    {
        var state = RandomText();
        var nonce = RandomText();
        var verifier = RandomText();
        var message = new OpenIdConnectMessage
        {
            IssuerAddress = authorizationEndpoint,
            ClientId = clientId,
            RedirectUri = redirectUri,
            ResponseType = OpenIdConnectResponseType.Code,
            Scope = scope,
            State = state,
            Nonce = nonce,
            EnableTelemetryParameters = false,
        };
        message.SetParameter("code_challenge", Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
        message.SetParameter("code_challenge_method", "S256");
        return new AuthorizationRequest(message.CreateAuthenticationRequestUrl(), state, nonce, verifier, redirectUri);
    }

    // 256 random bits in the URL-safe alphabet (43 characters, as a PKCE verifier wants).
    private static string RandomText() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
}
