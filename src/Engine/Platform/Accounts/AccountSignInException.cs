namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>A failed sign-in: its status and a message for people.</summary>
public sealed class AccountSignInException(AccountSignInStatus status, string message) : Exception(message)
{
    public AccountSignInStatus Status { get; } = status;
}
