using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Marrowdice.Server.Testing;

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

    /// <summary>The service's process, for readings of its CPU time and memory.</summary>
    public int ProcessId => _process.Id;

    /// <summary>Starts "serve" on loopback ports its listeners pick and waits until the players' one answers.</summary>
    /// <param name="cores">The cores it runs on from its start ("0-1", for taskset), so that the runtime sizes its
    /// collector and thread pool to them as on a machine of that many; all of them when none are named.</param>
    public static async Task<ServiceProcess> StartAsync(IEnumerable<string> settings, string? cores = null)
    {
        // The listeners pick their ports and the log says which: a port probed free and bound later could be taken
        // meanwhile by another test's service, which would then answer in this one's place.
        // As in the in-process tests, a ticket is seated at once with computer seats unless the settings say otherwise.
        var process = new Process
        {
            StartInfo = Start(["serve", "--Server:Listen=http://127.0.0.1:0", "--Server:OperatorListen=http://127.0.0.1:0",
                "--Matches:SearchMinSeconds=0", "--Matches:SearchMaxSeconds=0", .. settings], cores),
        };
        var listening = new ConcurrentQueue<Uri>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && Listening.Match(text) is { Success: true } match) listening.Enqueue(new Uri(match.Groups[1].Value));
        };
        process.Start();
        process.BeginOutputReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var probed = new HashSet<Uri>();
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException($"the service exited with {process.ExitCode}: {await process.StandardError.ReadToEndAsync()}");
            foreach (var address in listening.Where(a => !probed.Contains(a)))
            {
                try
                {
                    // The operator's listener answers no player page.
                    if ((await http.GetAsync(new Uri(address, "/legal/terms"))).StatusCode == HttpStatusCode.OK) return new ServiceProcess(process, address);
                    probed.Add(address);
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
            }
            await Task.Delay(50);
        }
        new ServiceProcess(process, new Uri("http://127.0.0.1")).Dispose();
        throw new TimeoutException("the service did not answer within 15 s");
    }

    private static readonly Regex Listening = new(@"Now listening on: (http://\S+)");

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
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static ProcessStartInfo Start(IEnumerable<string> args, string? cores = null)
    {
        // taskset runs dotnet in its own place, so the process is the service's.
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores is not null) foreach (var arg in new[] { "-c", cores, "dotnet" }) start.ArgumentList.Add(arg);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "marrowdice-server.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }
}
