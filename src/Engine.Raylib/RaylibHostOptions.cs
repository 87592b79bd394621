namespace Marrowdice.Engine.Raylib;

/// <summary>How the window host opens its window and keeps time.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Marrowdice";

    /// <summary>Window size in pixels; the canvas is fitted inside it.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>
    /// When set, every frame advances the clock by this many seconds and frames run back to back, with no frame
    /// limit (screenshots, benchmarks). When not set, frames follow the wall clock at the world's target frame rate.
    /// </summary>
    public double? FixedFrameStep { get; init; }
}
