namespace Marrowdice.OpenIdProvider.Testing;

/// <summary>The person who consents on the provider's page; an empty e-mail gives an account without one.</summary>
public sealed record ProviderAccount(string Subject, string Email, string Name, bool EmailVerified = true)
{
    public static ProviderAccount Asha { get; } = new("sub-asha", "asha@example.com", "Asha");
}
