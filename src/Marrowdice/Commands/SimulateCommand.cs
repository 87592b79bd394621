using System.Diagnostics;
using System.Globalization;
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Commands;

/// <summary>Plays whole matches headless on the real scenes and prints their figures.</summary>
internal sealed class SimulateCommand : ICliCommand
{
    public string Name => "simulate";

    public string Summary => "plays whole matches headless and prints who wins, how long they last and how fast they run";

    public IReadOnlyList<(string Option, string Meaning)> Options { get; } =
    [
        ("--matches N", "how many matches (default 100)"),
        ("--seats 2|3|4", "seats in play (default 4)"),
        ("--mode computer|local|cash", "against computer seats, every seat played by the autopilot, or five-minute cash matches (default computer)"),
        ("--miss-rate R", "cash mode: the share of its turns the person lets run out, 0 to 1 (default 0)"),
        ("--seed S", "the seed of every draw; the same seed gives the same figures (default 1)"),
        ("--autopilot random|computer", "how the person's seats choose among highlighted pieces (default random)"),
        ("--json", "print one JSON object instead of text"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        // --json is a flag without a value, so it is taken out before the options are sorted.
        var json = args.Contains("--json");
        var arguments = CommandArguments.Parse(args.Where(a => a != "--json").ToList(), out var error);
        if (error is not null) return ExitCode.Report(error);
        if (arguments.Words.Count > 0) return ExitCode.Report($"unexpected argument '{arguments.Words[0]}' (see marrowdice --help simulate).");
        if (!int.TryParse(arguments.Take("matches") ?? "100", CultureInfo.InvariantCulture, out var matches) || matches < 1)
            return ExitCode.Report("--matches wants a whole number of at least 1.");
        var seats = arguments.Take("seats") ?? "4";
        if (seats is not ("2" or "3" or "4")) return ExitCode.Report($"--seats must be 2, 3 or 4, not '{seats}'.");
        var mode = arguments.Take("mode") ?? "computer";
        if (mode is not ("computer" or "local" or "cash")) return ExitCode.Report($"--mode must be computer, local or cash, not '{mode}'.");
        var missRate = 0.0;
        if (arguments.Take("miss-rate") is { } miss && (mode != "cash" || !double.TryParse(miss, NumberStyles.Float, CultureInfo.InvariantCulture, out missRate) || missRate is not (>= 0 and <= 1)))
            return ExitCode.Report(mode != "cash" ? "--miss-rate is for --mode cash." : $"--miss-rate must be a number from 0 to 1, not '{miss}'.");
        if (!ulong.TryParse(arguments.Take("seed") ?? "1", CultureInfo.InvariantCulture, out var seed)) return ExitCode.Report("--seed wants a whole number.");
        var pilot = arguments.Take("autopilot") ?? "random";
        if (pilot is not ("random" or "computer")) return ExitCode.Report($"--autopilot must be random or computer, not '{pilot}'.");
        if (arguments.Remaining.Keys.FirstOrDefault() is { } unknown) return ExitCode.Report($"unknown option --{unknown} for simulate.");

        var options = new SimulationOptions(matches, int.Parse(seats), mode != "local", seed,
            pilot == "computer" ? AutopilotChoice.Computer : AutopilotChoice.Random, Cash: mode == "cash", MissRate: missRate);
        var showProgress = !Console.IsErrorRedirected;
        var watch = Stopwatch.StartNew();
        // Warnings and errors of the matches go to standard error; standard output keeps the figures.
        var log = new Logger { MinimumLevel = LogLevel.Warning }.AddSink(new ConsoleSink());
        List<MatchOutcome> outcomes;
        try
        {
            outcomes = new MatchSimulator(options, log).Run(done =>
            {
                if (showProgress) Progress(done, matches);
            });
        }
        catch (MatchStuckException stuck)
        {
            if (showProgress) Console.Error.WriteLine();
            return ExitCode.Report($"{stuck.Message} (seats {seats}, mode {mode}, seed {seed})", ExitCode.Failure);
        }
        var report = SimulationReport.From(options, outcomes, watch.Elapsed.TotalSeconds);
        if (showProgress) Console.Error.WriteLine();
        Console.WriteLine(json ? report.ToJson() : report.ToText());
        return ExitCode.Success;
    }

    private static void Progress(int done, int total)
    {
        const int width = 40;
        var filled = done * width / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('-', width - filled)}] {done}/{total}");
    }
}
