/*
 * Times whole process runs, from launch to exit, since both programs end by themselves after one
 * frame. Run publishes the two programs before any timing, then has Measure launch them in turn
 * through /usr/bin/time, which writes peak memory to a temporary file while a stopwatch here takes
 * the time. Medians reduces the kept rounds to the printed figures. A failed publish or run ends
 * the benchmark with status 1 and no ratios.
 */
using System.Diagnostics;
using System.Globalization;

namespace Marrowdice.Bench;

/// <summary>
/// Launch to the first drawn frame: the published game (which ends once its first frame is drawn) against a bare
/// Raylib-cs window that draws one frame, both under /usr/bin/time for their peak memory, in alternating rounds.
/// </summary>
internal sealed class StartBenchmark : IBenchmark
{
    private const int WarmUps = 2, Rounds = 10;

    public string Name => "start";

    public string Summary => "launch to first frame of the published game vs a bare Raylib-cs window, time and memory (goal: at most 1.3 x each)";

    public int Run(IReadOnlyList<string> args)
    {
        if (PublishedPrograms.Game() is not { } game || PublishedPrograms.BareWindow() is not { } bare) return 1;
        using var folders = new PlayerFolders();
        string[] gameArgs = ["play", "--Window:ExitAfterFirstFrame=true"];
        var gameRuns = new List<(double Seconds, long Kilobytes)>();
        var bareRuns = new List<(double Seconds, long Kilobytes)>();
        // Rounds -2 and -1 are warm-ups: they must succeed like the others, but their figures are
        // dropped, which leaves ten pairs.
        for (var round = -WarmUps; round < Rounds; round++)
        {
            var g = Measure(game, gameArgs, folders);
            var b = Measure(bare, [], folders);
            if (g is null || b is null) return 1;
            if (round < 0) continue;
            gameRuns.Add(g.Value);
            bareRuns.Add(b.Value);
        }
        var (gameTime, gameMemory) = Medians(gameRuns);
        var (bareTime, bareMemory) = Medians(bareRuns);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game   first frame after {gameTime:F3} s, peak {gameMemory / 1024.0:F1} MB (median of {Rounds})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare   first frame after {bareTime:F3} s, peak {bareMemory / 1024.0:F1} MB (median of {Rounds})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start_time_ratio={gameTime / bareTime:F3} start_memory_ratio={(double)gameMemory / bareMemory:F3}"));
        return 0;
    }

    /// <summary>
    /// Returns null, with the reason on standard error, when the program fails or its memory figure
    /// cannot be read.
    /// </summary>
    private static (double Seconds, long Kilobytes)? Measure(string executable, string[] args, PlayerFolders folders)
    {
        var report = Path.GetTempFileName();
        try
        {
            var start = new ProcessStartInfo("/usr/bin/time", ["-f", "%M", "-o", report, executable, .. args]) { RedirectStandardOutput = true };
            folders.ApplyTo(start.Environment);
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            // Drains the redirected output before waiting; a child blocked on a full pipe would
            // never exit.
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var seconds = watch.Elapsed.TotalSeconds;
            // The %M figure, in kilobytes, is the report's last line; time may write a message
            // above it.
            if (process.ExitCode != 0 || !long.TryParse(File.ReadAllText(report).Trim().Split('\n')[^1], out var kilobytes))
            {
                Console.Error.WriteLine($"{executable} ended with status {process.ExitCode}: {File.ReadAllText(report).Trim()}");
                return null;
            }
            return (seconds, kilobytes);
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>
    /// Time and memory are sorted separately, so the two medians can come from different runs. Ten
    /// runs give index 5, the upper of the middle two; an empty list would throw.
    /// </summary>
    private static (double Seconds, long Kilobytes) Medians(List<(double Seconds, long Kilobytes)> runs) =>
        (runs.Select(r => r.Seconds).Order().ElementAt(runs.Count / 2), runs.Select(r => r.Kilobytes).Order().ElementAt(runs.Count / 2));
}
