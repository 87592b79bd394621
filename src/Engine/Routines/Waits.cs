namespace Marrowdice.Engine.Routines;

/// <summary>Something a routine can wait for: it resumes on the first frame where KeepWaiting is false.</summary>
public interface IWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Resumes on the first frame at or after the given engine (scaled) time has elapsed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds of engine time.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame at or after the given real time has elapsed; runs on while engine time stands still.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    bool IWait.KeepWaiting => !condition();
}

/// <summary>Resumes on the first frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    bool IWait.KeepWaiting => condition();
}

/// <summary>
/// Resumes on the next frame, like a plain yield, for per-frame work that only shows progress until a given engine
/// time (a filling bar): a headless clock that skips idle frames may go straight to that time.
/// </summary>
public sealed class WaitForFrameUntil(double time) : IFrameIndependentWait
{
    bool IWait.KeepWaiting => false;

    double IFrameIndependentWait.WakeAt(double now) => Math.Max(now, time);
}
