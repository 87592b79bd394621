using System.Net;
using System.Net.Sockets;
using System.Text;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>One host holding idle connections, on real sockets on loopback.</summary>
public sealed class ConnectionTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    // Each row: the proxies the service names; whether 127.0.0.1's five connections are running a request; whether a
    // sixth is closed, and whether the first of the five is.
    public static TheoryData<string?, bool, bool, bool> Rows => new()
    {
        { null, false, false, true },
        { null, true, true, false },
        { "127.0.0.1", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task One_address_holds_at_most_its_limit_of_connections_shedding_idle_ones_first(string? proxy, bool busy, bool sixthClosed, bool firstClosed)
    {
        var settings = new Dictionary<string, string?> { ["Server:ConnectionsPerAddress"] = "5" };
        if (proxy is not null) settings["Server:KnownProxies:0"] = proxy;
        await using var service = await TestService.StartAsync(new TestServiceOptions { Port = 0, Settings = settings });
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < 5; i++)
            {
                held.Add(await ConnectAsync(service.Port));
                if (busy) await StartSignInWithoutBodyAsync(held[i]);
            }
            // A connection closed is closed at once (so fast, on a busy machine, that the connect itself may see it); one
            // kept waits for its request, so a second shows it open.
            bool closed;
            try
            {
                var sixth = await ConnectAsync(service.Port);
                held.Add(sixth);
                closed = await ClosedByServiceAsync(sixth, sixthClosed ? Patience : TimeSpan.FromSeconds(1));
            }
            catch (SocketException)
            {
                closed = true;
            }
            Assert.Equal(sixthClosed, closed);
            Assert.Equal(firstClosed, await ClosedByServiceAsync(held[0], firstClosed ? Patience : TimeSpan.FromMilliseconds(100)));
            foreach (var socket in held.Skip(1).Take(4)) Assert.False(await ClosedByServiceAsync(socket, TimeSpan.FromMilliseconds(50)));
            Assert.Equal("OK", await TermsFromAsync("127.0.0.2", service.Port));
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
        // Once they are closed, the address gets in again.
        var again = "";
        for (var start = DateTime.UtcNow; again != "OK" && DateTime.UtcNow - start < Patience; await Task.Delay(20))
            again = await TermsFromAsync("127.0.0.1", service.Port);
        Assert.Equal("OK", again);
    }

    // A sign-in whose body never comes keeps its request running (until the body's minimum rate ends it, after 5 s). The
    // service says "100 Continue" once the endpoint starts to read the body, so the request is running when this returns.
    private static async Task StartSignInWithoutBodyAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            "POST /api/v1/auth/getdeviceId HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100\r\nExpect: 100-continue\r\n\r\n"));
        using var timeout = new CancellationTokenSource(Patience);
        var answer = new byte[64];
        var read = await socket.ReceiveAsync(answer, timeout.Token);
        Assert.StartsWith("HTTP/1.1 100 Continue", Encoding.ASCII.GetString(answer, 0, read));
    }

    private static async Task<Socket> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    // True when the service closes the connection (it sends nothing on one whose request has not come whole).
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
        // A connection the service closes at once (its address still over the limit) may fail before the client's
        // request starts, as a socket error of its own.
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SocketException)
        {
            return e.GetType().Name;
        }
    }
}
