using Microsoft.Extensions.Time.Testing;

namespace Marrowdice.Server.Testing;

/// <summary>
/// A test clock whose timers fire on the thread pool rather than inside <see cref="FakeTimeProvider.Advance"/>: a game
/// test moves the service's clock from the game's own thread, which must not run the service's timed work (the push
/// channel's sends, the sweep) itself. Run there, two pieces of that work meet on the database's write lock, one
/// waiting for the other while the other waits for the clock that the waiting thread was moving.
/// </summary>
public sealed class DetachedClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    private int _fired;

    /// <summary>How many times a timer of the service has come due, so a test knows when to let its work get through.</summary>
    public int Fired => Volatile.Read(ref _fired);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        base.CreateTimer(s =>
        {
            Interlocked.Increment(ref _fired);
            ThreadPool.QueueUserWorkItem(_ => callback(s));
        }, state, dueTime, period);
}
