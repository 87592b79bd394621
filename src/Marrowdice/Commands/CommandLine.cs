namespace Marrowdice.Commands;

/// <summary>Picks the subcommand from the first argument (the default one when it names none) and runs it.</summary>
internal static class CommandLine
{
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && (args[0] == "help" || IsHelpOption(args[0])))
            return Help.Print(args.Count > 1 ? CommandTable.Find(args[1]) : null);
        var command = args.Count > 0 ? CommandTable.Find(args[0]) : null;
        var rest = command is null ? args : args.Skip(1).ToArray();
        if (rest.Any(IsHelpOption)) return Help.Print(command ?? CommandTable.Default);
        return (command ?? CommandTable.Default).Run(rest);
    }

    private static bool IsHelpOption(string arg) => arg is "--help" or "-h";
}
