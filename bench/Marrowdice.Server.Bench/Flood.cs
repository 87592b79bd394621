using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Marrowdice.Server.Bench;

/// <summary>
/// Two floods against the service run as a process of its own on loopback: withdrawal requests with random 15 KB bearer
/// tokens (the service's resident memory before and after, and its peak), then one host holding idle connections while
/// another host asks for a page.
/// </summary>
public static class Flood
{
    public static async Task RunAsync(int tokenRequests, int idleConnections)
    {
        var folder = Directory.CreateTempSubdirectory("marrowdice-flood-").FullName;
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "marrowdice-server.dll"), "serve", $"--Server:Listen={address}",
            $"--Server:DataFolder={folder}", $"--Server:LogFolder={Path.Combine(folder, "logs")}", "--Server:LogToConsole=false",
        }) start.ArgumentList.Add(arg);
        using var service = Process.Start(start)!;
        try
        {
            await WaitUntilUpAsync(address);
            Console.WriteLine($"service started: resident {ProcFigures.Memory(service.Id).Resident} MB");
            await TokenFloodAsync(address, tokenRequests);
            var (resident, peak) = ProcFigures.Memory(service.Id);
            Console.WriteLine($"after {tokenRequests} withdrawals with random 15 KB tokens: resident {resident} MB, peak {peak} MB");
            await IdleConnectionsAsync(port, idleConnections);
        }
        finally
        {
            service.Kill();
            await service.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task TokenFloodAsync(Uri address, int requests)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 32 }) { BaseAddress = address };
        var statuses = new Dictionary<HttpStatusCode, int>();
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) < requests)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/member/withdraw")
                {
                    Content = new StringContent("""{"amount":"100","paymentMethod":"a@b"}""", Encoding.UTF8, "application/json"),
                };
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Convert.ToBase64String(RandomNumberGenerator.GetBytes(11_250)));
                using var response = await http.SendAsync(request);
                lock (statuses) statuses[response.StatusCode] = statuses.GetValueOrDefault(response.StatusCode) + 1;
            }
        })));
        Console.WriteLine("answers: " + string.Join(", ", statuses.Select(s => $"{(int)s.Key} x {s.Value}")));
    }

    // One host (127.0.0.1) opens the idle connections; another (127.0.0.2) then asks for a page with a 5 s limit.
    private static async Task IdleConnectionsAsync(int port, int count)
    {
        var idle = new List<Socket>();
        var opened = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                idle.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port);
                    opened++;
                }
                catch (SocketException)
                {
                }
            }
            await Task.Delay(500);
            var stillOpen = idle.Count(s => s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
            var other = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            other.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
            var watch = Stopwatch.StartNew();
            string outcome;
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await other.ConnectAsync(IPAddress.Loopback, port, limit.Token);
                await other.SendAsync(Encoding.ASCII.GetBytes("GET /legal/terms HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"), limit.Token);
                var buffer = new byte[64];
                var read = await other.ReceiveAsync(buffer, limit.Token);
                outcome = read > 0 ? Encoding.ASCII.GetString(buffer, 0, read).Split('\r')[0] : "connection closed without an answer";
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                outcome = "no answer: " + e.GetType().Name;
            }
            other.Dispose();
            Console.WriteLine($"{opened} of {count} idle connections opened from 127.0.0.1, {stillOpen} still open after 0.5 s; " +
                $"127.0.0.2 asking for a page: {outcome} in {watch.ElapsedMilliseconds} ms");
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
    }

    private static async Task WaitUntilUpAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                if ((await http.GetAsync("/legal/terms")).IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the service did not answer within 15 s");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
