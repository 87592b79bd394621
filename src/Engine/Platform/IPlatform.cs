using System.Net;
using Marrowdice.Engine.Platform.Accounts;

namespace Marrowdice.Engine.Platform;

/// <summary>The platform services the game reaches past the engine for.</summary>
public interface IPlatform
{
    IUrlOpener Urls { get; }
    ILinkSource Links { get; }
    IDeviceIdentity Device { get; }
    INetwork Network { get; }
    IClipboard Clipboard { get; }
    IScreenControl Screen { get; }
    IHaptics Haptics { get; }
    IAppProbe Apps { get; }
    IAccountSignIn Accounts { get; }
}

/// <summary>Opens web, store and mail addresses with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the system's opener; false (logged) when it is refused or no opener could be started.</summary>
    bool Open(string address);
}

/// <summary>The address the app was launched with, and links that reach it while it runs.</summary>
public interface ILinkSource
{
    /// <summary>The latest link that reached the app: the launch address until another arrives; empty when none has.</summary>
    string LaunchUrl { get; }

    /// <summary>Raised on the main thread when a link reaches the running app.</summary>
    event Action<string>? Activated;
}

/// <summary>A stable identifier of this device and user (never the raw machine id).</summary>
public interface IDeviceIdentity
{
    /// <summary>The identifier, made on first use when the device has none yet.</summary>
    string DeviceId { get; }

    /// <summary>True when the device has an identifier already (an earlier run made one), found without making one.</summary>
    bool HasIdentifier { get; }
}

/// <summary>Reachability, host-name lookup and ping.</summary>
public interface INetwork
{
    /// <summary>True when any kind of network connection is up.</summary>
    bool IsReachable { get; }

    /// <summary>Addresses of a host name.</summary>
    Task<IPAddress[]> LookupHostAsync(string hostName);

    /// <summary>Round-trip time to an address in milliseconds, or none when it does not answer.</summary>
    Task<long?> PingAsync(IPAddress address);

    /// <summary>This machine's own host name.</summary>
    string HostName { get; }
}

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>Whether the screen may dim and sleep by itself.</summary>
public interface IScreenControl
{
    bool NeverSleep { get; set; }
}

/// <summary>Preset haptic patterns.</summary>
public enum HapticPreset { HeavyImpact, Success, Failure }

/// <summary>Haptic feedback; a desktop reports no support.</summary>
public interface IHaptics
{
    bool IsSupported { get; }
    void Play(HapticPreset preset);
    void Emphasis(float amplitude, float frequency);
}

/// <summary>Answers whether another app is installed.</summary>
public interface IAppProbe
{
    bool IsInstalled(string appId);
}
