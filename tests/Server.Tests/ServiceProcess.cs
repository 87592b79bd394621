using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Tests;

/// <summary>The service's own program run as a process of its own, as an operator runs it.</summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly Process _process;

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts "serve" on a free loopback port with these settings and waits until it answers.</summary>
    public static async Task<ServiceProcess> StartAsync(IEnumerable<string> settings)
    {
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}");
        var process = Process.Start(Start(["serve", $"--Server:Listen={address}", "--Server:OperatorListen=http://127.0.0.1:0", "--Server:LogToConsole=false", .. settings]))!;
        var running = new ServiceProcess(process, address);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException($"the service exited with {process.ExitCode}: {await process.StandardError.ReadToEndAsync()}");
            try
            {
                if ((await http.GetAsync("/legal/terms")).StatusCode == HttpStatusCode.OK) return running;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(50);
        }
        running.Dispose();
        throw new TimeoutException("the service did not answer within 15 s");
    }

    /// <summary>Runs an operator command (or a start that must fail) to its end, within a minute: its exit code and standard output.</summary>
    public static async Task<(int Exit, string Output, string Errors)> RunAsync(params string[] args)
    {
        using var process = Process.Start(Start(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException($"marrowdice-server {string.Join(' ', args)} did not end within a minute");
        }
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>Ends the process at once (SIGKILL), as a crash would.</summary>
    public void Kill()
    {
        _process.Kill();
        // Kill only asks for the end; waiting makes sure the process is gone on return.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static ProcessStartInfo Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "marrowdice-server.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener is released on return so that the service
        // can bind the port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
