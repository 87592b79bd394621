using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Server.Testing;

/// <summary>
/// A server program from a Debian package that a test starts on a free loopback port, with its files in a temporary
/// folder of its own; disposing it ends the program and removes the folder. A test runner may end the test process
/// before it can, so a small watcher beside the program ends it (and removes the folder) once the test process is gone.
/// </summary>
public sealed class LoopbackServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private LoopbackServerProcess(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    public int ProcessId => _process.Id;

    /// <summary>Starts the program with the arguments for a port, until it answers the readiness check there.</summary>
    /// <param name="prepare">Writes what the program needs in its folder for that port (its configuration), and gives its arguments.</param>
    /// <param name="ready">True once the program answers at that port as it should.</param>
    public static async Task<LoopbackServerProcess> StartAsync(string program, string package, Func<string, int, Task<string[]>> prepare, Func<int, Task<bool>>? ready = null)
    {
        if (!File.Exists(program)) throw new InvalidOperationException($"{Path.GetFileName(program)} is not installed (Debian: apt-get install {package}; scripts/system-packages.sh names it).");
        var folder = Directory.CreateTempSubdirectory($"marrowdice-{Path.GetFileName(program)}-").FullName;
        for (var attempt = 1; ; attempt++)
        {
            var port = LoopbackPort.Free();
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in await prepare(folder, port)) start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            var server = new LoopbackServerProcess(process, folder, port);
            Watch(process.Id, folder);
            if (await server.AnswersAsync(ready ?? Listens)) return server;
            // The port was taken between the probe and the start: try another.
            server.Stop(keepFolder: true);
            if (attempt == 3) throw new InvalidOperationException($"{program} did not start: {await errors}{await output}");
        }
    }

    /// <summary>True when something takes connections at the port.</summary>
    public static async Task<bool> Listens(int port)
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose() => Stop();

    // Looks once a second whether the test process and the program still run; when the test process has gone first,
    // it ends the program and removes its folder.
    private static void Watch(int program, string folder)
    {
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var arg in new[]
                 {
                     "-c", """while kill -0 "$0" 2>/dev/null && kill -0 "$1" 2>/dev/null; do sleep 1; done; if ! kill -0 "$0" 2>/dev/null; then kill -9 "$1" 2>/dev/null; rm -rf "$2"; fi""",
                     $"{Environment.ProcessId}", $"{program}", folder,
                 })
            start.ArgumentList.Add(arg);
        Process.Start(start)!.Dispose();
    }

    private async Task<bool> AnswersAsync(Func<int, Task<bool>> ready)
    {
        for (var i = 0; i < 200 && !_process.HasExited; i++)
        {
            // Another program that holds the port would answer too: it counts only while this one still runs.
            if (await ready(Port)) return !_process.HasExited;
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
        _process.Dispose();
        if (keepFolder) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
