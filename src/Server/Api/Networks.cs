using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Api;

/// <summary>Client addresses as the limits count them.</summary>
public static class Networks
{
    /// <summary>The address, or for a request without one (Kestrel always gives one) an address of its own.</summary>
    public static IPAddress Known(IPAddress? address) => address ?? IPAddress.None;

    /// <summary>The address in one spelling: an IPv4 address written as IPv6 is taken as IPv4.</summary>
    public static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    /// <summary>The host an address belongs to: the IPv4 address itself, or its IPv6 /64, since one host is given a whole
    /// /64 and could take a new address for each connection.</summary>
    public static IPAddress Host(IPAddress address)
    {
        address = Normal(address);
        if (address.AddressFamily == AddressFamily.InterNetwork) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, bytes.Length - 8);
        return new IPAddress(bytes);
    }

    /// <summary>The network an address belongs to: its /24 for IPv4, its /56 for IPv6.</summary>
    public static string Of(IPAddress address)
    {
        address = Normal(address);
        var bytes = address.GetAddressBytes();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            bytes[3] = 0;
            return new IPAddress(bytes) + "/24";
        }
        Array.Clear(bytes, 7, bytes.Length - 7);
        return new IPAddress(bytes) + "/56";
    }
}
