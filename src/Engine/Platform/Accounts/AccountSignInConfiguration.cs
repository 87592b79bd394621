namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>What a sign-in asks of the provider; the sign-in reads the switches when it starts.</summary>
public sealed class AccountSignInConfiguration(string webClientId)
{
    /// <summary>The app's client identifier at the provider.</summary>
    public string WebClientId { get; } = webClientId;

    /// <summary>The result carries the provider's ID token.</summary>
    public bool RequestIdToken { get; set; }

    /// <summary>The provider is asked for the e-mail address.</summary>
    public bool RequestEmail { get; set; }

    /// <summary>Sign in through the platform's games service instead of the plain account sign-in.</summary>
    public bool UseGameSignIn { get; set; }
}
