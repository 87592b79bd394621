using Marrowdice.Engine;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Host.Tests;

/// <summary>
/// The entry point of this assembly when it is run as a program: opens the real window on a test scene in a process
/// of its own, so that a native fault in the window system ends that process only.
/// </summary>
internal static class WindowChild
{
    public const string KnownSceneCommand = "known-scene";

    /// <summary>known-scene WIDTH HEIGHT FIRST.png LATER.png: saves the canvas of the known scene's first frame, and again a moment later.</summary>
    public static int Main(string[] args)
    {
        if (args is not [KnownSceneCommand, var width, var height, var first, var later])
        {
            Console.Error.WriteLine($"usage: {KnownSceneCommand} WIDTH HEIGHT FIRST.png LATER.png");
            return 2;
        }
        using var world = new World(new WorldOptions
        {
            Scenes = new SceneRegistry().Add(KnownScene.Name, KnownScene.Build),
            Log = new Logger().AddSink(new ConsoleSink()),
        });
        // The scene is loaded while the window opens, as the game's is, so its first frame is drawn from what was made ready meanwhile.
        using var host = RaylibHost.Open(world, new RaylibHostOptions
        {
            WindowWidth = int.Parse(width), WindowHeight = int.Parse(height), FixedFrameStep = 1.0 / 60,
        }, KnownScene.Name);
        if (host is null || world.Scenes.ActiveSceneName != KnownScene.Name) return 1;
        if (!host.SaveScreenshot(first)) return 1;
        host.RunFor(0.1);
        return host.SaveScreenshot(later) ? 0 : 1;
    }
}
