using System.Diagnostics;

namespace Marrowdice.Host.Tests;

/// <summary>
/// An Xvfb display of the test's own, with the server options it is given; Xvfb picks a free display number itself,
/// so tests running side by side never meet.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(params string[] options)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Xvfb writes the number it took to the descriptor named here, once it accepts clients.
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", .. options]) start.ArgumentList.Add(arg);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb {string.Join(' ', options)} did not start");
        }
        Display = ":" + number.Result.Trim();
    }

    /// <summary>The value of DISPLAY that reaches this screen.</summary>
    public string Display { get; }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
