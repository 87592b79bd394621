using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Engine.Web;

/// <summary>
/// Where an address points: this machine, a private network, or the internet. Plain http is fit only for the first
/// two, where nothing on the way can read it.
/// </summary>
public static class LocalAddress
{
    /// <summary>True for an address on this machine: "localhost", 127.0.0.0/8 or ::1.</summary>
    public static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.IsLoopback || IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>True for an address on this machine or a literal address of a private network (10/8, 172.16/12, 192.168/16, fc00::/7).</summary>
    public static bool IsLoopbackOrPrivate(string address) =>
        IsLoopback(address) || Literal(address) is { } ip && IsPrivate(ip);

    /// <summary>
    /// True for an address that is not on the internet: this machine, a private network, or a link-local address
    /// (169.254/16, fe80::/10), where a machine's own services and its cloud's metadata answer.
    /// </summary>
    public static bool IsNonPublic(string address) =>
        IsLoopbackOrPrivate(address) || Literal(address) is { } ip && IsLinkLocal(ip);

    private static IPAddress? Literal(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && IPAddress.TryParse(uri.DnsSafeHost, out var ip)
            ? ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip
            : null;

    private static bool IsPrivate(IPAddress ip)
    {
        if (ip.AddressFamily == AddressFamily.InterNetworkV6) return (ip.GetAddressBytes()[0] & 0xFE) == 0xFC;
        var b = ip.GetAddressBytes();
        return b[0] == 10 || b[0] == 172 && (b[1] & 0xF0) == 16 || b[0] == 192 && b[1] == 168;
    }

    private static bool IsLinkLocal(IPAddress ip) =>
        ip.AddressFamily == AddressFamily.InterNetworkV6 ? ip.IsIPv6LinkLocal : ip.GetAddressBytes() is [169, 254, _, _];
}
