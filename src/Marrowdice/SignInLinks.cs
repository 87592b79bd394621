using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Raylib;

namespace Marrowdice;

/// <summary>
/// Launches meeting a running window: a second launch hands its link (or none) to the open window, which comes to the
/// front and raises the link there.
/// </summary>
internal static class SignInLinks
{
    private static string SocketPath => LinkHandOver.SocketPath(AppPaths.ForUser(AppServices.AppName).RuntimeDirectory);

    /// <summary>Gives the link (empty: none, the window only comes to the front) to an open game window, if one is open.</summary>
    public static LinkDelivery HandOver(string link) => LinkHandOver.Send(SocketPath, link);

    /// <summary>Takes launches for this window; each is handled on the main thread.</summary>
    public static IDisposable? Receive(RaylibHost host) =>
        host.World.Platform is DesktopPlatform desktop
            ? LinkHandOver.Listen(SocketPath, link => host.World.Post(() =>
            {
                host.BringToFront();
                if (link.Length > 0) desktop.Links.Raise(link);
            }))
            : null;
}
