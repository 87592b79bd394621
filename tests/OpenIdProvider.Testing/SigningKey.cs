using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.OpenIdProvider.Testing;

/// <summary>An RSA key that signs ID tokens (RS256), and its public half as a JSON Web Key.</summary>
internal sealed class SigningKey
{
    private readonly RsaSecurityKey _key;

    public SigningKey()
    {
        var kid = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(9));
        _key = new RsaSecurityKey(RSA.Create(2048)) { KeyId = kid };
        Credentials = new SigningCredentials(_key, SecurityAlgorithms.RsaSha256);
    }

    public SigningCredentials Credentials { get; }

    /// <summary>The public key as a member of a key set.</summary>
    public JsonObject Published()
    {
        var parameters = _key.Rsa.ExportParameters(includePrivateParameters: false);
        return new JsonObject
        {
            ["kty"] = "RSA",
            ["use"] = "sig",
            ["alg"] = SecurityAlgorithms.RsaSha256,
            ["kid"] = _key.KeyId,
            ["n"] = Base64UrlEncoder.Encode(parameters.Modulus),
            ["e"] = Base64UrlEncoder.Encode(parameters.Exponent),
        };
    }
}
