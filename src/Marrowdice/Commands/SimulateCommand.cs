/*
 * Runs a batch of matches without a window and prints one report, as text or JSON. Create binds
 * the options to Run, which turns them into SimulationOptions, gives these to one of two
 * simulators and builds the report from the outcomes and the elapsed time. Both simulators take
 * the same progress callback. The progress bar goes to standard error, so redirected standard
 * output holds only the report.
 */
using System.CommandLine;
using System.Diagnostics;
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Commands;

/// <summary>Plays whole matches headless on the real scenes and prints their figures.</summary>
internal sealed class SimulateCommand
{
    private readonly Option<int> _matches = OptionKinds.WholeNumber("--matches", "how many matches", min: 1, max: 1_000_000, fallback: 100);
    private readonly Option<string> _seats = OptionKinds.Choice("--seats", "seats in play", ["2", "3", "4"], "4");
    private readonly Option<string> _mode = OptionKinds.Choice("--mode",
        "against computer seats, every seat played by the autopilot, or five-minute cash matches", ["computer", "local", "cash"], "computer");
    private readonly Option<double> _missRate = OptionKinds.Share("--miss-rate", "cash mode: the share of its turns the person lets run out", 0);
    private readonly Option<ulong?> _seed = OptionKinds.Seed("--seed", "the seed of every draw; the same seed gives the same figures", 1);
    private readonly Option<string> _autopilot = OptionKinds.Choice("--autopilot", "how the person's seats choose among highlighted pieces", ["random", "computer"], "random");
    private readonly Option<string> _engine = OptionKinds.Choice("--engine", "play on the match scenes, or on the rules core alone (far faster)", ["scenes", "rules"], "scenes");
    private readonly Option<bool> _json = new("--json") { Description = "print one JSON object instead of text" };

    public Command Create()
    {
        var command = new Command("simulate", "plays whole matches headless and prints who wins, how long they last and how fast they run")
        {
            _matches, _seats, _mode, _missRate, _seed, _autopilot, _engine, _json,
        };
        command.SetAction(Run);
        return command;
    }

    private int Run(ParseResult parse)
    {
        var matches = parse.GetValue(_matches);
        var seats = parse.GetRequiredValue(_seats);
        var mode = parse.GetRequiredValue(_mode);
        // The option falls back to 1 and its parser gives null only together with an error, so a
        // value is present here.
        var seed = parse.GetValue(_seed)!.Value;
        var missRate = parse.GetValue(_missRate);
        // The default of 0 passes in every mode; only a positive share outside cash mode is
        // refused, with status 2.
        if (missRate > 0 && mode != "cash") return ExitCode.Report("--miss-rate is for --mode cash.");
        // Two flags carry the mode: computer gives true and Cash false, local gives false and
        // false, cash gives true and true. The seats parse as a number because the option admits
        // only 2, 3 or 4.
        var options = new SimulationOptions(matches, int.Parse(seats), mode != "local", seed,
            parse.GetValue(_autopilot) == "computer" ? AutopilotChoice.Computer : AutopilotChoice.Random, Cash: mode == "cash", MissRate: missRate);
        var showProgress = !Console.IsErrorRedirected;
        // Started before the simulator is built, so the reported time includes its construction.
        var watch = Stopwatch.StartNew();
        // Warnings and errors of the matches go to standard error; standard output keeps the figures.
        var log = new Logger { MinimumLevel = LogLevel.Warning }.AddSink(new ConsoleSink());
        List<MatchOutcome> outcomes;
        try
        {
            Action<int> progress = done =>
            {
                if (showProgress) Progress(done, matches);
            };
            outcomes = parse.GetValue(_engine) == "rules" ? new RulesSimulator(options).Run(progress) : new MatchSimulator(options, log).Run(progress);
        }
        catch (MatchStuckException stuck)
        {
            // The bar ends without a line break, so one is written before the message.
            if (showProgress) Console.Error.WriteLine();
            return ExitCode.Report($"{stuck.Message} (seats {seats}, mode {mode}, seed {seed})", ExitCode.Failure);
        }
        var report = SimulationReport.From(options, outcomes, watch.Elapsed.TotalSeconds);
        if (showProgress) Console.Error.WriteLine();
        Console.WriteLine(parse.GetValue(_json) ? report.ToJson() : report.ToText());
        return ExitCode.Success;
    }

    private static void Progress(int done, int total)
    {
        const int width = 40;
        // Multiplying first keeps the integer division from rounding down to 0: 25 of 100 gives
        // 1000 / 100 = 10 filled cells and 30 dashes. The option's minimum of 1 keeps total from
        // being zero, and its maximum keeps the product within an int.
        var filled = done * width / total;
        // The carriage return makes each call overwrite the previous bar.
        Console.Error.Write($"\r[{new string('#', filled)}{new string('-', width - filled)}] {done}/{total}");
    }
}
