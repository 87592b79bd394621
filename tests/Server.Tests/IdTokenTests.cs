/*
 * Checks when an ID token vouches for an e-mail address, first by calling the verifier directly
 * and then through the e-mail sign-in of a running service. Sign turns a Token, whose defaults
 * describe an acceptable one, into a signed JWT, and Verifier builds the object under test around
 * the issuer and key that Sign uses by default. Signing and direct verification both read _clock,
 * so a test ages a token by advancing that clock.
 */
using System.Security.Cryptography;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Marrowdice.Server.Tests;

/// <summary>ID tokens signed in the test with an RSA key that a static issuer configuration publishes.</summary>
public sealed class IdTokenTests
{
    private const string Issuer = "https://accounts.test.example";
    private const string ClientId = "marrowdice-desktop";
    private static readonly RsaSecurityKey IssuerKey = new(RSA.Create(2048)) { KeyId = "key-1" };
    /// <summary>
    /// Shares its key id with IssuerKey, so a token signed with it points at the published key and
    /// has to fail on the signature itself, not on the lookup of an unknown key id.
    /// </summary>
    private static readonly RsaSecurityKey ForeignKey = new(RSA.Create(2048)) { KeyId = "key-1" };
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);

    /// <summary>
    /// Verified is an object because the cases send the claim both as a JSON boolean and as a
    /// string. Null stands for true; to leave the claim out altogether, set Verifiable to false.
    /// </summary>
    public sealed record Token(string Email = "asha@example.com", object? Verified = null, string Audience = ClientId, string Issuer = Issuer,
        bool ForeignSigner = false, int ExpiresInMinutes = 60, bool Verifiable = true);

    private string Sign(Token t)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        var claims = new Dictionary<string, object> { ["email"] = t.Email, ["name"] = "Asha K" };
        if (t.Verifiable) claims["email_verified"] = t.Verified ?? true;
        // The validity window is 61 minutes long and ExpiresInMinutes slides it: 60 opens it a
        // minute ago, 63 opens it two minutes ahead, so the token is not valid yet, and -2 closes
        // it two minutes ago. With 0 it closes at the current moment, which the cases expect to
        // pass, so the verifier has to tolerate a small clock difference of less than two minutes.
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = t.Issuer,
            Audience = t.Audience,
            IssuedAt = now.AddMinutes(t.ExpiresInMinutes - 61),
            NotBefore = now.AddMinutes(t.ExpiresInMinutes - 61),
            Expires = now.AddMinutes(t.ExpiresInMinutes),
            Claims = claims,
            SigningCredentials = new SigningCredentials(t.ForeignSigner ? ForeignKey : IssuerKey, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>
    /// The static configuration manager hands back the object it was given, so no discovery
    /// document or key set is fetched over the network. Two client ids are accepted, which lets the
    /// cases tell a sister build from a stranger.
    /// </summary>
    public static IdTokenVerifier Verifier(TimeProvider clock)
    {
        var configuration = new OpenIdConnectConfiguration { Issuer = Issuer };
        configuration.SigningKeys.Add(IssuerKey);
        return new IdTokenVerifier(
            new Dictionary<string, IConfigurationManager<OpenIdConnectConfiguration>> { [Issuer] = new StaticConfigurationManager<OpenIdConnectConfiguration>(configuration) },
            [ClientId, "marrowdice-other-build"], clock, NullLogger<IdTokenVerifier>.Instance);
    }

    // Each row: the token as signed and the e-mail sent beside it; whether the sign-in is accepted. Walks every check
    // in turn: signature, audience, issuer, lifetime, the verified mark and the e-mail itself.
    public static TheoryData<Token, string, bool> Cases => new()
    {
        { new Token(), "asha@example.com", true },
        { new Token(), "Asha@Example.com", true },
        { new Token(Audience: "marrowdice-other-build"), "asha@example.com", true },
        { new Token(Verified: "true"), "asha@example.com", true },
        { new Token(ExpiresInMinutes: 0), "asha@example.com", true },
        { new Token(ForeignSigner: true), "asha@example.com", false },
        { new Token(Audience: "someone-else"), "asha@example.com", false },
        { new Token(Issuer: "https://elsewhere.example"), "asha@example.com", false },
        { new Token(ExpiresInMinutes: -2), "asha@example.com", false },
        { new Token(ExpiresInMinutes: 63), "asha@example.com", false },
        { new Token(Verified: false), "asha@example.com", false },
        { new Token(Verified: "false"), "asha@example.com", false },
        { new Token(Verifiable: false), "asha@example.com", false },
        { new Token(), "ravi@example.com", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_id_token_vouches_for_an_e_mail_only_when_every_check_holds(Token token, string email, bool accepted)
    {
        var identity = await Verifier(_clock).VerifyAsync(Sign(token), email);

        Assert.Equal(accepted, identity is not null);
        if (accepted) Assert.Equal(("asha@example.com", "Asha K"), (identity!.Email, identity.Name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not.a.token")]
    [InlineData("garbage")]
    public async Task No_token_or_a_malformed_one_vouches_for_nothing(string token) =>
        Assert.Null(await Verifier(_clock).VerifyAsync(token, "asha@example.com"));

    [Fact]
    public async Task A_token_signed_before_it_expires_is_refused_once_the_clock_passes_its_expiry()
    {
        var token = Sign(new Token(ExpiresInMinutes: 5));
        var verifier = Verifier(_clock);
        Assert.NotNull(await verifier.VerifyAsync(token, "asha@example.com"));

        // Lands 61 seconds past the five-minute expiry, beyond the tolerated clock difference.
        // Token and verifier stay the same, so the changed answer comes from the time alone.
        _clock.Advance(TimeSpan.FromMinutes(6) + TimeSpan.FromSeconds(1));

        Assert.Null(await verifier.VerifyAsync(token, "asha@example.com"));
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task The_e_mail_sign_in_opens_one_account_per_verified_address_and_refuses_a_bare_address(DatabaseKind kind)
    {
        // The service's clock starts at the time of _clock, because the tokens are signed by
        // _clock but verified against the service's own TimeProvider. With the two apart, a good
        // token could look expired or not yet valid.
        await using var service = await Backends.StartAsync(kind, new()
        {
            Services = services => services.AddSingleton(sp => Verifier(sp.GetRequiredService<TimeProvider>())),
            Start = _clock.GetUtcNow(),
        });
        using var client = new ServiceClient(service.CreateClient());
        var token = Sign(new Token());

        var bare = await client.AuthAsync("sendotptomobile", new { mobileNumber = "asha@example.com" });
        var forged = await client.AuthAsync("sendotptomobile", new { mobileNumber = "asha@example.com", idToken = Sign(new Token(ForeignSigner: true)) });
        var first = await client.AuthAsync("sendotptomobile", new { mobileNumber = "asha@example.com", idToken = token });
        var again = await client.AuthAsync("sendotptomobile", new { mobileNumber = "ASHA@example.com", idToken = token });

        Assert.Equal("E-mail sign-in needs a valid ID token for that address", bare.Message);
        Assert.Null(bare.Data);
        // A missing token and a forged one get the same answer, so the reply does not tell the
        // caller which check failed.
        Assert.Equal(forged.Message, bare.Message);
        Assert.Equal(("User Login successfully", "User Login successfully"), (first.Message, again.Message));
        var profile = await client.ProfileAsync(first.Data!.GetValue<string>());
        Assert.Equal(("asha@example.com", "Asha K"), (profile["mobileNumber"]!.GetValue<string>(), profile["firstName"]!.GetValue<string>()));
        // The second sign-in spelled the address in capitals, yet both sessions lead to the same
        // uId. The single player row below also shows that the two refused attempts created no
        // account.
        Assert.Equal(profile["uId"]!.GetValue<string>(), (await client.ProfileAsync(again.Data!.GetValue<string>()))["uId"]!.GetValue<string>());
        Assert.Single(await Ledgers.QueryAsync<long>(service, "SELECT id FROM players"));
    }
}
