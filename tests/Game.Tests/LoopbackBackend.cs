using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marrowdice.Game.Tests;

/// <summary>One request as the test server saw it: headers in the order they arrived on the wire.</summary>
internal sealed record SeenRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>
/// A tiny HTTP/1.1 server on its own loopback address at the backend's fixed port 6000 (127.0.0.2, .3, ...),
/// answering each path with a canned status and body, and recording what it received.
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    private static int _nextAddress = 1;
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, (int Status, string Body, string? Location)> _answers = new();
    private readonly ConcurrentDictionary<string, int> _streams = new();
    private readonly ConcurrentQueue<SeenRequest> _seen = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackBackend()
    {
        while (true)
        {
            var address = IPAddress.Parse($"127.0.0.{Interlocked.Increment(ref _nextAddress) % 250 + 2}");
            try
            {
                _listener = new TcpListener(address, 6000);
                _listener.Start();
                Host = address.ToString();
                break;
            }
            catch (SocketException) { }
        }
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The host to put in the backend host setting.</summary>
    public string Host { get; }

    /// <summary>The requests received so far.</summary>
    public IReadOnlyList<SeenRequest> Requests => _seen.ToArray();

    /// <summary>Settings that point the game at this server.</summary>
    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?> { [GameSettings.BackendHost] = Host };

    /// <summary>Answers a path (such as "/api/v1/member/getprofile") with a status and body, and a Location header when given.</summary>
    public LoopbackBackend Answer(string path, string body, int status = 200, string? location = null)
    {
        _answers[path] = (status, body, location);
        return this;
    }

    /// <summary>Answers a path with a body of that many bytes and no length, sent until done or the client hangs up.</summary>
    public LoopbackBackend Stream(string path, int bytes)
    {
        _streams[path] = bytes;
        return this;
    }

    /// <summary>The address of a path on this server.</summary>
    public string Address(string path) => $"http://{Host}:6000{path}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var data = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        while ((headEnd = HeadEnd(data)) < 0)
        {
            var got = await stream.ReadAsync(chunk);
            if (got == 0) return;
            data.AddRange(chunk.AsSpan(0, got));
        }
        var lines = Encoding.ASCII.GetString(data.ToArray(), 0, headEnd).Split("\r\n");
        var requestLine = lines[0];
        var headers = lines.Skip(1).Where(l => l.Contains(':'))
            .Select(l => new KeyValuePair<string, string>(l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        var length = int.TryParse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value, out var n) ? n : 0;
        while (data.Count - (headEnd + 4) < length)
        {
            var got = await stream.ReadAsync(chunk);
            if (got == 0) break;
            data.AddRange(chunk.AsSpan(0, got));
        }
        var bodyBytes = data.Skip(headEnd + 4).Take(length).ToArray();
        var parts = requestLine.Split(' ');
        _seen.Enqueue(new SeenRequest(parts[0], parts[1], headers, Encoding.UTF8.GetString(bodyBytes)));
        if (_streams.TryGetValue(parts[1], out var streamed))
        {
            await StreamBody(stream, streamed);
            return;
        }
        var (status, body, location) = _answers.TryGetValue(parts[1], out var a) ? a : (404, "{\"message\":\"not found\"}", null);
        var bytes = Encoding.UTF8.GetBytes(body);
        var moved = location is null ? "" : $"Location: {location}\r\n";
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\n{moved}Content-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    }

    // A JSON text that opens and goes on: the end of the answer is the end of the connection.
    private static async Task StreamBody(NetworkStream stream, int bytes)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"message\":\""u8.ToArray());
        var chunk = Encoding.ASCII.GetBytes(new string('x', 65536));
        try
        {
            for (var sent = 0; sent < bytes; sent += chunk.Length) await stream.WriteAsync(chunk);
        }
        catch (IOException) { }
    }

    private static int HeadEnd(List<byte> data)
    {
        for (var i = 0; i + 3 < data.Count; i++)
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n') return i;
        return -1;
    }
}
