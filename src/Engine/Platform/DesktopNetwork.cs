using System.Net;
using System.Net.NetworkInformation;

namespace Marrowdice.Engine.Platform;

/// <summary>Reachability from the network interfaces, name lookup through the resolver, and ICMP ping.</summary>
public sealed class DesktopNetwork : INetwork
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown &&
                    n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException)
            {
                return true;
            }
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
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}
