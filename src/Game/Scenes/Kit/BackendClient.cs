using Marrowdice.Game.Art;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>The scene object that carries the backend client with its overlay templates and the avatar pictures; it survives scene changes.</summary>
public static class BackendClient
{
    /// <summary>Puts a backend client into the scene being built (a second one destroys itself when it wakes).</summary>
    public static void Place()
    {
        var client = new GameObject("RestApiManager").AddComponent<RestApiManager>();
        client.processingLoadingPanel = Overlays.Loading;
        client.noInternetPanel = Overlays.NoInternet;
        client.avatars = [.. Avatars.All];
    }
}
