using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>
/// A service clock that follows real time, sped up, read from the stopwatch at each call: no loop has to move it, so
/// a busy thread pool cannot hold it back and stall every match at once. Timers wait the sped-up time.
/// </summary>
public sealed class RunningClock(DateTimeOffset start, double speed) : TimeProvider
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Speed => speed;

    public override DateTimeOffset GetUtcNow() => start + Stopwatch.GetElapsedTime(_origin) * speed;

    public override long GetTimestamp() => _origin + (long)((Stopwatch.GetTimestamp() - _origin) * speed);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        new ScaledTimer(System.CreateTimer(callback, state, Scaled(dueTime), Scaled(period)), this);

    private TimeSpan Scaled(TimeSpan span) => span == Timeout.InfiniteTimeSpan ? span : span / speed;

    // A timer moved on waits the sped-up time too.
    private sealed class ScaledTimer(ITimer timer, RunningClock clock) : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period) => timer.Change(clock.Scaled(dueTime), clock.Scaled(period));

        public void Dispose() => timer.Dispose();

        public ValueTask DisposeAsync() => timer.DisposeAsync();
    }
}
