using Marrowdice.Engine.Platform.Accounts;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// The platform of a desktop session; the host may give its own clipboard, an account provider's issuer and the
/// backend's host (a backend on this machine is reachable without any other network).
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    public DesktopPlatform(string launchUrl, string configDirectory, IEnumerable<string> linkSchemes, IClipboard? clipboard = null,
        string accountIssuer = "", string backendHost = "")
    {
        Network = new DesktopNetwork(backendHost);
        Urls = new DesktopUrlOpener(linkSchemes);
        Accounts = new DesktopAccountSignIn(accountIssuer, Urls, configDirectory);
        Links = new DesktopLinks(launchUrl);
        Device = new DesktopDeviceIdentity(configDirectory);
        Clipboard = clipboard ?? new MemoryClipboard();
    }

    public IUrlOpener Urls { get; }
    public DesktopLinks Links { get; }
    ILinkSource IPlatform.Links => Links;
    public IDeviceIdentity Device { get; }
    public INetwork Network { get; }
    public IClipboard Clipboard { get; }
    public IScreenControl Screen { get; } = new DesktopScreen();
    public IHaptics Haptics { get; } = new NoHaptics();
    public IAppProbe Apps { get; } = new DesktopAppProbe();
    public IAccountSignIn Accounts { get; }
}

/// <summary>A clipboard that lives in the process (used where the host has no system clipboard).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>Desktops have no haptics.</summary>
public sealed class NoHaptics : IHaptics
{
    public bool IsSupported => false;
    public void Play(HapticPreset preset) { }
    public void Emphasis(float amplitude, float frequency) { }
}

/// <summary>Remembers the wish that the screen never sleeps; a desktop session's own power settings decide.</summary>
public sealed class DesktopScreen : IScreenControl
{
    public bool NeverSleep { get; set; }
}

/// <summary>The launch link, and links handed over while the app runs.</summary>
public sealed class DesktopLinks(string launchUrl) : ILinkSource
{
    public string LaunchUrl { get; private set; } = launchUrl;
    public event Action<string>? Activated;

    /// <summary>Makes the link the latest one and raises the link-activation event; call it on the main thread.</summary>
    public void Raise(string url)
    {
        LaunchUrl = url;
        Activated?.Invoke(url);
    }
}
