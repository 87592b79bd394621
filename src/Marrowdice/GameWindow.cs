using Marrowdice.Commands;
using Marrowdice.Engine;
using Marrowdice.Engine.Raylib;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes;

namespace Marrowdice;

/// <summary>Opens the game in a window on the requested scene and hands the running window to a command.</summary>
internal static class GameWindow
{
    public static int Open(SceneRequest request, RaylibHostOptions hostOptions, Func<RaylibHost, int> run)
    {
        // The scene's name was checked with the command line.
        var scene = request.Scene ?? SceneCatalog.FirstScene;
        using var services = AppServices.Create(SceneCatalog.Create(), request);
        using var world = new World(services.Options);
        // Game state for the scene is set after the world starts, since a new world resets the game's statics.
        if (SceneLaunch.Prepare(scene, request.SceneOptions) is { } error) return ExitCode.Report(error);
        SceneLaunch.PlayLocalTicketOnCore(scene);
        using var host = RaylibHost.Open(world, hostOptions with { Icon = Logo.Icon() }, SceneLaunch.FirstScene(scene));
        return host is null ? ExitCode.Failure : run(host);
    }
}
