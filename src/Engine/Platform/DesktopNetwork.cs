using System.Net;
using System.Net.NetworkInformation;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// Reachability from the network interfaces, name lookup through the resolver, and ICMP ping. A backend on this
/// machine is reached through the loopback interface, so for it loopback counts as a connection.
/// </summary>
public sealed class DesktopNetwork(string backendHost = "", Func<IEnumerable<NetworkLink>>? interfaces = null, Func<long>? milliseconds = null)
    : INetwork
{
    // Reachability is asked every frame; the interface list is read at most once a second.
    private const long RefreshMilliseconds = 1000;
    private readonly bool _backendOnLoopback = IsLoopback(backendHost);
    private readonly Func<IEnumerable<NetworkLink>> _interfaces = interfaces ?? SystemInterfaces;
    private readonly Func<long> _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    private long? _checkedAt;
    private bool _reachable = true;

    public bool IsReachable
    {
        get
        {
            var now = _milliseconds();
            if (now - _checkedAt < RefreshMilliseconds) return _reachable;
            _checkedAt = now;
            return _reachable = AnyUp();
        }
    }

    /// <summary>True for a loopback address or the name "localhost" (and names under it).</summary>
    public static bool IsLoopback(string host) =>
        IPAddress.TryParse(host.Trim('[', ']'), out var address) ? IPAddress.IsLoopback(address)
            : host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);

    private bool AnyUp()
    {
        try
        {
            return _interfaces().Any(n => n.Status is OperationalStatus.Up or OperationalStatus.Unknown
                && (n.Type != NetworkInterfaceType.Loopback || _backendOnLoopback));
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }

    private static IEnumerable<NetworkLink> SystemInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => new NetworkLink(n.NetworkInterfaceType, n.OperationalStatus));

    public string HostName => Dns.GetHostName();

    public Task<IPAddress[]> LookupHostAsync(string hostName) => Dns.GetHostAddressesAsync(hostName);

    public async Task<long?> PingAsync(IPAddress address)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(address, 2000).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}

/// <summary>One network interface as reachability sees it: its kind and whether it is up.</summary>
public readonly record struct NetworkLink(NetworkInterfaceType Type, OperationalStatus Status);
