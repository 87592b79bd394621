namespace Marrowdice.Engine;

/// <summary>Application-wide settings and state of the current world.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    /// <summary>True while the app is in the background.</summary>
    public static bool IsInBackground => World.Current.IsInBackground;

    /// <summary>Opens an address with the platform (browser, mail client, registered handler).</summary>
    public static void OpenURL(string address) => World.Current.Platform.Urls.Open(address);

    /// <summary>The address the app was launched with (or the latest link that reached it since), or empty.</summary>
    public static string AbsoluteURL => World.Current.Platform.Links.LaunchUrl;

    /// <summary>Raised when a link reaches the app while it runs.</summary>
    public static event Action<string> DeepLinkActivated
    {
        add => World.Current.Platform.Links.Activated += value;
        remove => World.Current.Platform.Links.Activated -= value;
    }

    /// <summary>Asks the host to end the application.</summary>
    public static void Quit() => World.Current.QuitRequested = true;
}
