namespace Marrowdice.Engine;

/// <summary>Scene loading for game code, on the current world.</summary>
public static class SceneManager
{
    /// <summary>Loads the named scene at the end of this frame; an unknown name logs an error and nothing changes.</summary>
    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);

    /// <summary>Loads the named scene in the background; wait on the result to know when it is loaded.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => World.Current.Scenes.LoadSceneAsync(name);

    /// <summary>Name of the scene now loaded.</summary>
    public static string ActiveSceneName => World.Current.Scenes.ActiveSceneName;
}
