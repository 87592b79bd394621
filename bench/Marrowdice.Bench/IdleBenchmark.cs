using System.Diagnostics;
using System.Globalization;

namespace Marrowdice.Bench;

/// <summary>
/// The CPU the published game uses on the still offline home, all its threads together, as a share of one core:
/// the game runs in a process of its own, and its CPU time is read from the system once the loading bar is done.
/// </summary>
internal sealed class IdleBenchmark : IBenchmark
{
    // The loading bar takes 5 s; what follows it must settle first.
    private const double SettleSeconds = 8, MeasureSeconds = 20;

    public string Name => "idle";

    public string Summary => "CPU share of one core of the published game on the still offline home (goal: under 5 %)";

    public int Run(IReadOnlyList<string> args)
    {
        if (PublishedPrograms.Game() is not { } game) return 1;
        using var folders = new PlayerFolders();
        var start = new ProcessStartInfo(game, ["play", "--scene", "home"]) { RedirectStandardError = true };
        folders.ApplyTo(start.Environment);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"game: {e.Data}"); };
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            if (process.HasExited) return Fail($"the game ended early, with status {process.ExitCode}");
            var cpu = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            process.Refresh();
            if (process.HasExited) return Fail($"the game ended while measured, with status {process.ExitCode}");
            var used = (process.TotalProcessorTime - cpu).TotalSeconds;
            var share = used / wall.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle home: {used:F3} s of CPU in {wall.Elapsed.TotalSeconds:F1} s, {share * 100:F2} % of one core"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_cpu_percent={share * 100:F2}"));
            return 0;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"No measurement: {why}.");
        return 1;
    }
}
