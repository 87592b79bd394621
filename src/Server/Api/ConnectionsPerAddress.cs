using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Marrowdice.Server.Api;

/// <summary>
/// Kestrel connection middleware that holds each client host (an IPv4 address, an IPv6 /64) to a number of open connections, so one host cannot
/// take every connection the service has. A new connection beyond it sheds the address's longest-idle one (no request
/// running on it); only when every one of them is running a request is the new one closed. The known proxies are not
/// held to it. Its table holds only open connections, which Kestrel's own limit bounds.
/// </summary>
public sealed class ConnectionsPerAddress(int limit, IReadOnlyCollection<IPAddress> exempt, ILogger<ConnectionsPerAddress> log)
{
    private readonly Dictionary<IPAddress, List<Tracked>> _open = [];
    // One line per address and minute, whatever the number of connections shed or refused.
    private readonly WindowLimit _logged = new(1, TimeSpan.FromMinutes(1), TimeProvider.System);

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (connection.RemoteEndPoint is not IPEndPoint { Address: var remote } || exempt.Contains(Networks.Normal(remote)))
        {
            await next(connection);
            return;
        }
        var address = Networks.Host(remote);
        var tracked = new Tracked(connection);
        var (taken, shed) = Open(address, tracked);
        if (shed is not null || !taken)
        {
            if (_logged.TryTake(address.ToString()))
                log.LogWarning("{Address} holds {Limit} connections: {What}", address, limit, taken ? "its longest idle one is closed" : "a new one is refused");
            shed?.Connection.Abort(new ConnectionAbortedException("shed for a newer connection from the same address"));
        }
        if (!taken)
        {
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        connection.Items[typeof(Tracked)] = tracked;
        try
        {
            await next(connection);
        }
        finally
        {
            Close(address, tracked);
        }
    }

    /// <summary>HTTP middleware: marks the connection as running a request while one runs on it.</summary>
    public static async Task CountRequestAsync(HttpContext http, RequestDelegate next)
    {
        var tracked = http.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(typeof(Tracked), out var item) == true ? item as Tracked : null;
        tracked?.Begin();
        try
        {
            await next(http);
        }
        finally
        {
            tracked?.End();
        }
    }

    private (bool Taken, Tracked? Shed) Open(IPAddress address, Tracked tracked)
    {
        lock (_open)
        {
            if (!_open.TryGetValue(address, out var open)) _open[address] = open = [];
            Tracked? shed = null;
            if (open.Count >= limit)
            {
                shed = open.Where(t => t.IsIdle).MinBy(t => t.IdleSince);
                if (shed is null || !shed.TryShed()) return (false, null);
                open.Remove(shed);
            }
            open.Add(tracked);
            return (true, shed);
        }
    }

    private void Close(IPAddress address, Tracked tracked)
    {
        lock (_open)
        {
            if (!_open.TryGetValue(address, out var open) || !open.Remove(tracked)) return;
            if (open.Count == 0) _open.Remove(address);
        }
    }

    // Idle times are compared on the monotonic clock: only their order matters.
    private sealed class Tracked(ConnectionContext connection)
    {
        private const int Shed = -1;
        private int _requests;
        private long _idleSince = Stopwatch.GetTimestamp();

        public ConnectionContext Connection => connection;
        public bool IsIdle => Volatile.Read(ref _requests) == 0;
        public long IdleSince => Interlocked.Read(ref _idleSince);

        // Claimed for shedding only while no request runs; a request that starts after it runs on a closing connection.
        public bool TryShed() => Interlocked.CompareExchange(ref _requests, Shed, 0) == 0;

        public void Begin() => Interlocked.Increment(ref _requests);

        public void End()
        {
            if (Interlocked.Decrement(ref _requests) == 0) Interlocked.Exchange(ref _idleSince, Stopwatch.GetTimestamp());
        }
    }
}
