namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// An account sign-in for tests: every call is recorded with the switches of the shared configuration at that
/// moment, and the test ends the latest sign-in as it likes (on the main thread, as the real one does).
/// </summary>
public sealed class RecordingAccountSignIn : IAccountSignIn
{
    /// <summary>One call: the operation's name and the configuration's switches (none when there was no configuration).</summary>
    public sealed record Call(string Operation, string? WebClientId, bool RequestIdToken, bool RequestEmail, bool UseGameSignIn);

    private readonly List<Call> _calls = new();
    private TaskCompletionSource<AccountUser>? _pending;

    public AccountSignInConfiguration? Configuration { get; set; }
    public bool HasKeptSignIn { get; set; }

    /// <summary>The calls so far.</summary>
    public IReadOnlyList<Call> Calls => _calls;

    /// <summary>True while a sign-in waits for the test to end it.</summary>
    public bool IsPending => _pending is not null;

    public Task<AccountUser> SignIn() => Begin(nameof(SignIn));
    public Task<AccountUser> SignInSilently() => Begin(nameof(SignInSilently));

    public Task SignOut()
    {
        Record(nameof(SignOut));
        return Task.CompletedTask;
    }

    public Task Disconnect()
    {
        Record(nameof(Disconnect));
        return Task.CompletedTask;
    }

    /// <summary>Ends the latest sign-in with an account.</summary>
    public void Succeed(AccountUser user) => Take().SetResult(user);

    /// <summary>Ends the latest sign-in with a sign-in failure.</summary>
    public void Fail(AccountSignInStatus status, string message) => Take().SetException(new AccountSignInException(status, message));

    /// <summary>Ends the latest sign-in with an error that is no sign-in failure.</summary>
    public void Break(Exception error) => Take().SetException(error);

    /// <summary>Ends the latest sign-in as cancelled.</summary>
    public void Cancel() => Take().SetCanceled();

    private Task<AccountUser> Begin(string operation)
    {
        Record(operation);
        _pending = new TaskCompletionSource<AccountUser>();
        return _pending.Task;
    }

    private void Record(string operation) =>
        _calls.Add(Configuration is { } c
            ? new Call(operation, c.WebClientId, c.RequestIdToken, c.RequestEmail, c.UseGameSignIn)
            : new Call(operation, null, false, false, false));

    private TaskCompletionSource<AccountUser> Take()
    {
        var pending = _pending ?? throw new InvalidOperationException("No sign-in is waiting.");
        _pending = null;
        return pending;
    }
}
