using Marrowdice.Engine;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Platform;

namespace Marrowdice;

/// <summary>Sign-in links between launches: a second launch hands its link to the open window, which raises it there.</summary>
internal static class SignInLinks
{
    private static string SocketPath => LinkHandOver.SocketPath(AppPaths.ForUser(AppServices.AppName).RuntimeDirectory);

    /// <summary>True when a game window is open and has taken the link.</summary>
    public static bool HandOver(string link) => link.Length > 0 && LinkHandOver.TrySend(SocketPath, link);

    /// <summary>Takes links for this window; each one is raised on the main thread as the link-activation event.</summary>
    public static IDisposable? Receive(World world) =>
        world.Platform is DesktopPlatform desktop
            ? LinkHandOver.Listen(SocketPath, url => world.Post(() => desktop.Links.Raise(url)))
            : null;
}
