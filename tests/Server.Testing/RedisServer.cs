using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Testing;

/// <summary>
/// A throwaway Redis server from Debian's "redis-server" package: on a free loopback port, keeping nothing on disk,
/// in a temporary folder, stopped when the test process ends. Each test names its own channel prefix
/// (<see cref="Configuration"/>), so the services of different tests that share the server hear only each other.
/// Usage: <c>var redis = (await RedisServer.SharedAsync()).Configuration("my-test");</c>
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private const string Program = "/usr/bin/redis-server";
    private static readonly Lazy<Task<RedisServer>> Shared = new(StartAsync);
    private readonly Process _process;
    private readonly string _folder;

    private RedisServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>One server for the whole test process, started on first use.</summary>
    public static Task<RedisServer> SharedAsync() => Shared.Value;

    /// <summary>The service's "Server:Redis" setting for this server, its channels apart from other tests' under the prefix.</summary>
    public string Configuration(string channelPrefix) => $"127.0.0.1:{Port},channelPrefix={channelPrefix}";

    public static async Task<RedisServer> StartAsync()
    {
        if (!File.Exists(Program)) throw new InvalidOperationException("Redis is not installed (Debian: apt-get install redis-server; scripts/system-packages.sh names it).");
        var folder = Directory.CreateTempSubdirectory("marrowdice-redis-").FullName;
        for (var attempt = 1; ; attempt++)
        {
            var port = LoopbackPort.Free();
            var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "--port", $"{port}", "--bind", "127.0.0.1", "--dir", folder, "--save", "", "--appendonly", "no", "--protected-mode", "no" })
                start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var server = new RedisServer(process, folder, port);
            if (await server.AnswersAsync())
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
                return server;
            }
            // The port was taken between the probe and the start: try another.
            server.Stop(keepFolder: true);
            if (attempt == 3) throw new InvalidOperationException($"redis-server did not start: {await output}");
        }
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        return ValueTask.CompletedTask;
    }

    // It answers PING with +PONG once it takes connections.
    private async Task<bool> AnswersAsync()
    {
        for (var i = 0; i < 200 && !_process.HasExited; i++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, Port);
                var stream = client.GetStream();
                await stream.WriteAsync("PING\r\n"u8.ToArray());
                var answer = new byte[7];
                var read = await stream.ReadAsync(answer);
                if (read >= 5 && answer.AsSpan(0, 5).SequenceEqual("+PONG"u8)) return true;
            }
            catch (SocketException)
            {
            }
            await Task.Delay(25);
        }
        return false;
    }

    private void Stop(bool keepFolder = false)
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        if (keepFolder) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
