/*
 * Answers reachability from a cached look at the local interfaces, so true means an interface is
 * up, not that a remote host answers. Lookup and ping do their work on each call and leave that
 * cache alone. The constructor's delegates replace the interface check and the clock.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Marrowdice.Engine.Platform;

/// <summary>Reachability from the network interfaces, name lookup through the resolver, and ICMP ping.</summary>
public sealed class DesktopNetwork(Func<bool>? interfacesUp = null, Func<long>? milliseconds = null) : INetwork
{
    // Reachability is asked every frame; the interface list is read at most once a second.
    private const long RefreshMilliseconds = 1000;
    private readonly Func<bool> _interfacesUp = interfacesUp ?? AnyInterfaceUp;
    private readonly Func<long> _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    private long? _checkedAt;
    private bool _reachable = true;

    public bool IsReachable
    {
        get
        {
            var now = _milliseconds();
            // Before the first check the null time makes this comparison false, so the interfaces
            // are read. After a check at 5000, calls up to 5999 get the stored answer and 6000
            // reads again.
            if (now - _checkedAt < RefreshMilliseconds) return _reachable;
            _checkedAt = now;
            return _reachable = _interfacesUp();
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            // The loopback test applies to both statuses, because "or" joins them inside the
            // pattern.
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown &&
                n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            // An unreadable interface list counts as reachable, and that answer is cached like any
            // other.
            return true;
        }
    }

    public string HostName => Dns.GetHostName();

    public Task<IPAddress[]> LookupHostAsync(string hostName) => Dns.GetHostAddressesAsync(hostName);

    public async Task<long?> PingAsync(IPAddress address)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(address, 2000).ConfigureAwait(false);
            // A fast reply can take 0 ms, so callers must test for null, not zero, to detect
            // failure.
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}
