using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Testing;

/// <summary>Ports for the servers the tests start on loopback.</summary>
public static class LoopbackPort
{
    /// <summary>A port free a moment ago: a server that fails to bind it must be started again on another.</summary>
    public static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
