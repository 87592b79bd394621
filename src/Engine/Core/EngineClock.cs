namespace Marrowdice.Engine;

/// <summary>The world's time, advanced by its host once per frame. Engine time stands still in the background.</summary>
public sealed class EngineClock
{
    /// <summary>Length of a contact step, seconds.</summary>
    public const double FixedStep = 0.02;

    /// <summary>Scaled engine time since start, seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled engine time since start, seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since start, seconds; runs on in the background.</summary>
    public double Realtime { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Unscaled length of the current frame.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Time of the last contact step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Factor between unscaled and scaled time.</summary>
    public double TimeScale { get; set; } = 1;

    internal void BeginFrame(double unscaledDelta, double realtime)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Max(0, unscaledDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        Realtime = Math.Max(Realtime, realtime);
    }

    internal void SetRealtime(double realtime) => Realtime = Math.Max(Realtime, realtime);
}
