using Marrowdice.Engine;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Scenes;

/// <summary>The scenes the executable can open: the game's, with a title screen while the game has no first scene.</summary>
internal static class AppScenes
{
    public static SceneRegistry Create()
    {
        var registry = SceneCatalog.Create();
        if (!registry.Contains(SceneCatalog.FirstScene)) registry.Add(TitleScene.Name, TitleScene.Build);
        return registry;
    }

    /// <summary>The scene the window opens on.</summary>
    public static string First(SceneRegistry registry) =>
        registry.Contains(SceneCatalog.FirstScene) ? SceneCatalog.FirstScene : TitleScene.Name;
}
