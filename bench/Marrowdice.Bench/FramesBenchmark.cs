using Marrowdice.Engine;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Bench;

/// <summary>The engine's frame against plain Raylib drawing the same stress scene, in one window, with vsync and the frame limiter off.</summary>
internal sealed class FramesBenchmark : IBenchmark
{
    public string Name => "frames";

    public string Summary => "engine frame vs plain Raylib on a stress scene (250 images, 20 labels, 16 tweens)";

    public int Run(IReadOnlyList<string> args)
    {
        using var world = new World(new WorldOptions { Scenes = new SceneRegistry().Add(StressScene.Name, StressScene.Build), Log = BenchLog.Warnings() });
        using var host = RaylibHost.Open(world, new RaylibHostOptions { FixedFrameStep = FrameComparison.Step });
        if (host is null) return 1;
        world.Scenes.LoadNow(StressScene.Name);
        FrameComparison.Run(host, "engine", () => host.RunFrame());
        return 0;
    }
}
