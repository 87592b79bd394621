using System.Net;
using System.Net.Sockets;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>One host holding idle connections, on real sockets on loopback.</summary>
public sealed class ConnectionTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    // Each row: the proxies the service names; whether 127.0.0.1's connections beyond the limit of five are closed.
    public static TheoryData<string?, bool> Rows => new()
    {
        { null, true },
        { "127.0.0.1", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task One_address_holds_at_most_its_limit_of_connections_and_others_still_get_in(string? proxy, bool limited)
    {
        var settings = new Dictionary<string, string?> { ["Server:ConnectionsPerAddress"] = "5" };
        if (proxy is not null) settings["Server:KnownProxies:0"] = proxy;
        await using var service = await TestService.StartAsync(new TestServiceOptions { Port = 0, Settings = settings });
        var idle = new List<Socket>();
        try
        {
            for (var i = 0; i < 5; i++) idle.Add(await ConnectAsync(service.Port));
            var extra = await ConnectAsync(service.Port);
            idle.Add(extra);

            // A refused connection is closed at once; one taken waits for its request, so a second shows it open.
            Assert.Equal(limited, await ClosedByServiceAsync(extra, limited ? Patience : TimeSpan.FromSeconds(1)));
            Assert.Equal("OK", await TermsFromAsync("127.0.0.2", service.Port));
            foreach (var socket in idle.Take(5)) Assert.False(await ClosedByServiceAsync(socket, TimeSpan.FromMilliseconds(50)));
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
        // Once they are closed, the address gets in again.
        var again = "";
        for (var start = DateTime.UtcNow; again != "OK" && DateTime.UtcNow - start < Patience; await Task.Delay(20))
            again = await TermsFromAsync("127.0.0.1", service.Port);
        Assert.Equal("OK", again);
    }

    private static async Task<Socket> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    // True when the service closes the connection (it never sends anything on a connection that has not asked).
    private static async Task<bool> ClosedByServiceAsync(Socket socket, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            return await socket.ReceiveAsync(new byte[1], timeout.Token) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    // The status text of a page asked for from that loopback address, or what went wrong.
    private static async Task<string> TermsFromAsync(string from, int port)
    {
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { Timeout = Patience };
        try
        {
            return (await http.GetAsync($"http://127.0.0.1:{port}/legal/terms")).StatusCode.ToString();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return e.GetType().Name;
        }
    }
}
