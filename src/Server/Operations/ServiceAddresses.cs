using System.Net;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Marrowdice.Server.Operations;

/// <summary>
/// Binds Kestrel to the players' address and the operator's. Every connection accepted on the operator's address is
/// marked as such when it is accepted, so a request's own Host header can never make it look like one.
/// </summary>
public static class ServiceAddresses
{
    private const string OperatorMark = "marrowdice.operator-connection";

    public static void Bind(KestrelServerOptions kestrel, ServiceSettings settings)
    {
        foreach (var address in Split(settings.Listen)) Listen(kestrel, address, null);
        foreach (var address in Split(settings.OperatorListen))
            Listen(kestrel, address, listen => listen.Use(next => connection =>
            {
                connection.Items[OperatorMark] = true;
                return next(connection);
            }));
    }

    /// <summary>True when the request came in on the operator's address.</summary>
    public static bool IsOperatorConnection(HttpContext http) =>
        http.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(OperatorMark) == true;

    private static IEnumerable<string> Split(string addresses) =>
        addresses.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // The forms an address takes: http or https, an IP address, "localhost" or "*" (every interface), and a port.
    private static void Listen(KestrelServerOptions kestrel, string address, Action<ListenOptions>? mark)
    {
        if (!Uri.TryCreate(address.Replace("://*:", "://0.0.0.0:").Replace("://+:", "://0.0.0.0:"), UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/")
            throw new InvalidOperationException($"\"{address}\" is not an address to listen on (http://ADDRESS:PORT or https://ADDRESS:PORT).");
        void Configure(ListenOptions listen)
        {
            mark?.Invoke(listen);
            if (uri.Scheme == "https") listen.UseHttps();
        }
        if (uri.IsLoopback && uri.Host == "localhost") kestrel.ListenLocalhost(uri.Port, Configure);
        else if (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip)) kestrel.Listen(ip, uri.Port, Configure);
        else throw new InvalidOperationException($"\"{address}\" names a host; listen on an IP address, localhost or *.");
    }
}
