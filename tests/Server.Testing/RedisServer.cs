using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Testing;

/// <summary>
/// A throwaway Redis server from Debian's "redis-server" package: on a free loopback port, keeping nothing on disk,
/// ended once the test process has gone. Each test names its own channel prefix (<see cref="Configuration"/>), so the
/// services of different tests that share the server hear only each other.
/// Usage: <c>var redis = (await RedisServer.SharedAsync()).Configuration("my-test");</c>
/// </summary>
public sealed class RedisServer
{
    private static readonly Lazy<Task<RedisServer>> Shared = new(StartAsync);
    private readonly LoopbackServerProcess _process;

    private RedisServer(LoopbackServerProcess process) => _process = process;

    public int Port => _process.Port;

    public int ProcessId => _process.ProcessId;

    /// <summary>One server for the whole test process, started on first use.</summary>
    public static Task<RedisServer> SharedAsync() => Shared.Value;

    /// <summary>The service's "Server:Redis" setting for this server, its channels apart from other tests' under the prefix.</summary>
    public string Configuration(string channelPrefix) => $"127.0.0.1:{Port},channelPrefix={channelPrefix}";

    private static async Task<RedisServer> StartAsync()
    {
        var process = await LoopbackServerProcess.StartAsync("/usr/bin/redis-server", "redis-server", (folder, port) => Task.FromResult<string[]>(
            ["--port", $"{port}", "--bind", "127.0.0.1", "--dir", folder, "--save", "", "--appendonly", "no"]), AnswersPingAsync);
        return new RedisServer(process);
    }

    // Redis answers PING with +PONG once it takes commands.
    private static async Task<bool> AnswersPingAsync(int port)
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, port);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray());
            var answer = new byte[7];
            var read = await stream.ReadAsync(answer);
            return read >= 5 && answer.AsSpan(0, 5).SequenceEqual("+PONG"u8);
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
