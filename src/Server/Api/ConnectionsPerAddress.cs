using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Marrowdice.Server.Api;

/// <summary>
/// Kestrel connection middleware that closes a new connection at once when its address already holds the limit of
/// open ones, so one host cannot take every connection the service has. The known proxies are not held to it. Its
/// table holds only the addresses with open connections, which Kestrel's own limit bounds.
/// </summary>
public sealed class ConnectionsPerAddress(int limit, IReadOnlyCollection<IPAddress> exempt, ILogger<ConnectionsPerAddress> log)
{
    private readonly Dictionary<IPAddress, int> _open = [];
    // One line per address and minute, whatever the number of connections refused.
    private readonly WindowLimit _logged = new(1, TimeSpan.FromMinutes(1), TimeProvider.System);

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (connection.RemoteEndPoint is not IPEndPoint { Address: var remote } || exempt.Contains(Networks.Normal(remote)))
        {
            await next(connection);
            return;
        }
        var address = Networks.Normal(remote);
        if (!TryOpen(address))
        {
            if (_logged.TryTake(address.ToString())) log.LogWarning("Connections from {Address} refused: it has {Limit} open", address, limit);
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Close(address);
        }
    }

    private bool TryOpen(IPAddress address)
    {
        lock (_open)
        {
            var open = _open.GetValueOrDefault(address);
            if (open >= limit) return false;
            _open[address] = open + 1;
            return true;
        }
    }

    private void Close(IPAddress address)
    {
        lock (_open)
        {
            if (_open[address] == 1) _open.Remove(address);
            else _open[address]--;
        }
    }
}
