using System.Net;
using Marrowdice.Engine.Platform.Accounts;

namespace Marrowdice.Engine.Platform;

/// <summary>A platform for tests: every call is recorded and every answer can be set.</summary>
public sealed class FakePlatform : IPlatform, IUrlOpener, ILinkSource, IDeviceIdentity, INetwork, IClipboard, IScreenControl, IHaptics, IAppProbe
{
    private readonly List<string> _opened = new();
    private readonly List<string> _haptics = new();

    public IUrlOpener Urls => this;
    public ILinkSource Links => this;
    public IDeviceIdentity Device => this;
    public INetwork Network => this;
    public IClipboard Clipboard => this;
    public IScreenControl Screen => this;
    public IHaptics Haptics => this;
    public IAppProbe Apps => this;

    /// <summary>The account sign-in: a recording one unless a test gives another.</summary>
    public IAccountSignIn Accounts { get; set; } = new RecordingAccountSignIn();

    /// <summary>Addresses opened so far.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Haptic effects played so far ("HeavyImpact", "Emphasis 1 0", ...).</summary>
    public IReadOnlyList<string> HapticsPlayed => _haptics;

    /// <summary>Apps reported as installed.</summary>
    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);

    public string LaunchUrl { get; set; } = "";
    public event Action<string>? Activated;
    public string DeviceId { get; set; } = "test-device";

    /// <summary>Whether the device has its identifier already; a fresh device has none.</summary>
    public bool HasIdentifier { get; set; }
    public bool IsReachable { get; set; } = true;
    public string HostName { get; set; } = "testhost";
    public IPAddress[] HostAddresses { get; set; } = [IPAddress.Loopback];

    /// <summary>The host-name lookup still under way, when a test gives one; otherwise it answers the host addresses at once.</summary>
    public Task<IPAddress[]>? HostLookup { get; set; }
    public long? PingMilliseconds { get; set; } = 1;
    public string Text { get; set; } = "";
    public bool NeverSleep { get; set; }
    public bool IsSupported { get; set; }

    /// <summary>False makes every open fail, as on a machine with no opener.</summary>
    public bool CanOpen { get; set; } = true;

    public bool Open(string address)
    {
        if (CanOpen) _opened.Add(address);
        return CanOpen;
    }

    /// <summary>Delivers a link as if it reached the running app (it becomes the latest link too).</summary>
    public void Activate(string url)
    {
        LaunchUrl = url;
        Activated?.Invoke(url);
    }

    public Task<IPAddress[]> LookupHostAsync(string hostName) => HostLookup ?? Task.FromResult(HostAddresses);
    public Task<long?> PingAsync(IPAddress address) => Task.FromResult(PingMilliseconds);
    public void Play(HapticPreset preset) => _haptics.Add(preset.ToString());
    public void Emphasis(float amplitude, float frequency) => _haptics.Add(FormattableString.Invariant($"Emphasis {amplitude} {frequency}"));
    public bool IsInstalled(string appId) => InstalledApps.Contains(appId);
}
