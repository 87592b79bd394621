namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>Why a sign-in failed.</summary>
public enum AccountSignInStatus
{
    /// <summary>No provider or client identifier is configured, or the provider's documents do not fit it.</summary>
    NotConfigured,

    /// <summary>A silent sign-in found no usable grant; the person has to sign in once.</summary>
    SignInRequired,

    /// <summary>The provider could not be reached.</summary>
    NetworkError,

    /// <summary>The provider did not answer in time.</summary>
    Timeout,

    /// <summary>The person refused the sign-in on the provider's page.</summary>
    AccessDenied,

    /// <summary>The answer that came back to the app does not belong to the sign-in it started.</summary>
    StateMismatch,

    /// <summary>The account gave no e-mail address.</summary>
    NoEmail,

    /// <summary>The provider's ID token did not check out (signature, issuer, audience, lifetime or nonce).</summary>
    InvalidToken,

    /// <summary>The provider answered with an error.</summary>
    ProviderError,

    /// <summary>No web browser could be opened for the provider's page.</summary>
    BrowserUnavailable,

    /// <summary>This platform has no games service.</summary>
    GamesUnavailable,
}
