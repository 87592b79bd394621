using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.Home;
using Marrowdice.Game.Scenes.Matches;
using Marrowdice.Game.Scenes.OnlineHome;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>Every scene of the game by its name, with the builder that creates it.</summary>
public static class SceneCatalog
{
    /// <summary>The scene the app opens on.</summary>
    public const string FirstScene = "splash";

    // Every world that runs the game's scenes takes sign-in links, whichever screen is open when one arrives.
    static SceneCatalog() => World.RegisterStaticReset(SignInLink.Listen);

    /// <summary>A registry of all the game's scenes.</summary>
    public static SceneRegistry Create()
    {
        var registry = new SceneRegistry();
        registry.Add(FirstScene, SplashScene.Build);
        registry.Add("Login_Scene", SignInScene.Build);
        registry.Add("LoginScene", NameEntryScene.Build);
        registry.Add(GameManager.GameSceneName, MatchSceneBuilder.BuildGameScene);
        registry.Add(GameManager.LocalGameSceneName, MatchSceneBuilder.BuildLocalGame);
        registry.Add(GameManager.OnlineGameSceneName, MatchSceneBuilder.BuildOnlineGameScene);
        registry.Add(HomeUiManager.SceneName, HomeSceneBuilder.Build);
        registry.Add(HomeUIManager.SceneName, OnlineHomeSceneBuilder.Build);
        return registry;
    }
}
