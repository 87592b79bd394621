namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// One operation of the desktop sign-in: it runs in the background and completes its task on the main thread
/// (through the world's queue). While it talks to the provider it counts as a web request in flight, so a headless
/// host's frame waits for the answer as it does for any request; while it waits for the browser it does not.
/// </summary>
internal sealed class SignInOperation<T>
{
    private readonly World _world = World.Current;
    private readonly TaskCompletionSource<T> _result = new();
    private readonly CancellationTokenSource _cancel = new();
    private int _held;

    public Task<T> Task => _result.Task;

    /// <summary>The world's web transport and its time-out.</summary>
    public Web.WebClient Web => _world.Web;

    /// <summary>Starts the work; call on the main thread.</summary>
    public SignInOperation<T> Run(Func<SignInOperation<T>, CancellationToken, Task<T>> work)
    {
        Hold();
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            Action complete;
            try
            {
                var value = await work(this, _cancel.Token).ConfigureAwait(false);
                complete = () => _result.TrySetResult(value);
            }
            catch (OperationCanceledException)
            {
                complete = () => _result.TrySetCanceled();
            }
            catch (Exception e)
            {
                complete = () => _result.TrySetException(e);
            }
            // Queued before the hold is let go, so the frame that waited for the provider also sees the result.
            _world.Post(complete);
            Release();
        });
        return this;
    }

    /// <summary>Counts the operation as a request in flight (again).</summary>
    public void Hold()
    {
        if (Interlocked.Exchange(ref _held, 1) == 0) _world.Web.Started();
    }

    /// <summary>Stops counting the operation as a request in flight.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _held, 0) == 1) _world.Web.Completed();
    }

    /// <summary>Runs an action on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _world.Post(action);

    /// <summary>Writes a warning to the world's log from the main thread.</summary>
    public void Warn(string message) => _world.Post(() => Debug.LogWarning(message));

    /// <summary>Ends the operation as cancelled at once; call on the main thread.</summary>
    public void Cancel()
    {
        _cancel.Cancel();
        _result.TrySetCanceled();
    }
}
