namespace Marrowdice.Engine;

/// <summary>The current world's clock, as seen by game code.</summary>
public static class Time
{
    private static EngineClock Clock => World.Current.Clock;

    /// <summary>Scaled length of the current frame, seconds.</summary>
    public static float DeltaTime => (float)Clock.DeltaTime;

    /// <summary>Unscaled length of the current frame, seconds.</summary>
    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Scaled engine time since start, seconds.</summary>
    public static float Elapsed => (float)Clock.Time;

    /// <summary>Unscaled engine time since start, seconds.</summary>
    public static float UnscaledElapsed => (float)Clock.UnscaledTime;

    /// <summary>Real time since start, seconds; runs on while the app is in the background.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Realtime;

    /// <summary>Frames run so far.</summary>
    public static long FrameCount => Clock.FrameCount;

    /// <summary>Factor between unscaled and scaled time.</summary>
    public static float TimeScale
    {
        get => (float)Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Length of a contact step, seconds.</summary>
    public static float FixedDeltaTime => (float)EngineClock.FixedStep;
}
