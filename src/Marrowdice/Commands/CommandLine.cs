using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Marrowdice.Engine.Config;

namespace Marrowdice.Commands;

/// <summary>
/// The command line: play (the default, so its options stand on the root too), screenshot, simulate,
/// install-desktop-entry and desktop-files. Configuration overrides ("--Section:Key=value") are taken out first and
/// hold for every command. A malformed command line exits with 2 and says why on standard error.
/// </summary>
internal static class CommandLine
{
    public static int Run(IReadOnlyList<string> args)
    {
        var output = new GuardedOutput(Console.Out);
        Console.SetOut(output);
        try
        {
            return Parse(args, output);
        }
        catch (OutputUnwritableException e)
        {
            return ExitCode.Report($"standard output cannot be written ({e.Message}).", ExitCode.Failure);
        }
    }

    private static int Parse(IReadOnlyList<string> args, TextWriter output)
    {
        var overrides = args.Where(SettingsLoader.IsOverride).ToArray();
        var root = Create(overrides);
        // A word starting with '@' is a word (a file name, say), not a file of more arguments.
        var parse = root.Parse(args.Where(a => !SettingsLoader.IsOverride(a)).ToArray(), new ParserConfiguration { ResponseFileTokenReplacer = null });
        var command = parse.CommandResult.Command;
        var help = parse.Action is HelpWithNotes;
        if (help && StrayWords(parse).FirstOrDefault() is { } stray) return Usage(command, $"--help takes no argument: unexpected '{stray}'.");
        if (parse.Errors.Count > 0 && !help) return Usage(command, parse.Errors.Select(e => e.Message).ToArray());
        return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null, Output = output });
    }

    private static RootCommand Create(IReadOnlyList<string> overrides)
    {
        var root = new RootCommand("Marrowdice: a Ludo game. Without a command it plays: marrowdice [LINK] [--scene NAME] [--NAME VALUE ...].");
        var play = new Command("play", "opens the game window (the default)");
        foreach (var command in new Command[] { root, play }) new PlayCommand(overrides).AddTo(command);
        root.Add(play);
        root.Add(new ScreenshotCommand(overrides).Create());
        root.Add(new SimulateCommand().Create());
        root.Add(new InstallDesktopEntryCommand().Create());
        root.Add(new DesktopFilesCommand().Create());
        var help = root.Options.OfType<HelpOption>().Single();
        help.Action = new HelpWithNotes((HelpAction)help.Action!);
        return root;
    }

    // Words that no option took: the scene options a command collects, and whatever the parser could not place.
    private static IEnumerable<string> StrayWords(ParseResult parse) =>
        parse.CommandResult.Children.OfType<ArgumentResult>().SelectMany(a => a.Tokens).Select(t => t.Value).Concat(parse.UnmatchedTokens);

    /// <summary>Says what is wrong with the command line and where its help is; the status of a usage error.</summary>
    public static int Usage(Command command, params string[] errors)
    {
        foreach (var error in errors) Console.Error.WriteLine($"marrowdice: {error}");
        var path = command is RootCommand ? "" : $" {command.Name}";
        Console.Error.WriteLine($"See marrowdice{path} --help.");
        return ExitCode.BadUsage;
    }
}
