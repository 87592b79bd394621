namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// Sign-in with an outside account provider. Call it on the main thread; every task it returns completes there, so
/// a continuation attached with <see cref="TaskContinuationOptions.ExecuteSynchronously"/> runs on the main thread.
/// A failed task carries an <see cref="AccountSignInException"/>; a task cancelled means the person did not finish.
/// </summary>
public interface IAccountSignIn
{
    /// <summary>The shared configuration; none until one is given.</summary>
    AccountSignInConfiguration? Configuration { get; set; }

    /// <summary>True when an earlier interactive sign-in left a grant that a silent sign-in can use.</summary>
    bool HasKeptSignIn { get; }

    /// <summary>Signs in with the person's help (the provider's page in the browser).</summary>
    Task<AccountUser> SignIn();

    /// <summary>Signs in without the person, from the kept grant; fails with <see cref="AccountSignInStatus.SignInRequired"/> when there is none.</summary>
    Task<AccountUser> SignInSilently();

    /// <summary>Forgets the kept grant (and abandons a sign-in that waits for the browser).</summary>
    Task SignOut();

    /// <summary>Signs out and revokes the grant at the provider, where the provider offers revocation.</summary>
    Task Disconnect();
}
