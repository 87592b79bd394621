using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.Raylib;

/// <summary>How the window host opens its window and keeps time.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Marrowdice";

    /// <summary>Window size in pixels; the canvas is fitted inside it.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>The window's icon, as the desktop shows it in task bars and switchers; none for the system's default.</summary>
    public PixelBuffer? Icon { get; init; }

    /// <summary>
    /// When set, every frame advances the clock by this many seconds and frames run back to back, with no frame
    /// limit (screenshots, benchmarks). When not set, frames follow the wall clock at the world's target frame rate.
    /// </summary>
    public double? FixedFrameStep { get; init; }
}
