/*
 * Prints the usage text to standard output: the command list, then option sections, then the
 * configuration notes that hold for every command. The command list is printed in full even when
 * one command is asked for; the argument narrows only the option sections.
 */
using Marrowdice.Game;

namespace Marrowdice.Commands;

/// <summary>The usage text: every command with its options, or one command's.</summary>
internal static class Help
{
    public static int Print(ICliCommand? only)
    {
        var output = Console.Out;
        output.WriteLine("Marrowdice: a Ludo game.");
        output.WriteLine();
        output.WriteLine("Usage: marrowdice [COMMAND] [OPTIONS]   (marrowdice --help COMMAND for one command)");
        output.WriteLine();
        output.WriteLine("Commands:");
        foreach (var command in CommandTable.All)
        {
            // Matches by reference: the table lists the very instance held in Default, so exactly
            // that row gets the "(default)" mark.
            var name = command == CommandTable.Default ? $"{command.Name} (default)" : command.Name;
            output.WriteLine($"  {name,-28} {command.Summary}");
        }
        // Null selects the whole table; a command without options gets no heading.
        foreach (var command in only is null ? CommandTable.All : [only])
        {
            if (command.Options.Count == 0) continue;
            output.WriteLine();
            output.WriteLine($"Options of {command.Name}:");
            foreach (var (option, meaning) in command.Options) output.WriteLine($"  {option,-28} {meaning}");
        }
        output.WriteLine();
        output.WriteLine("Configuration values (every command):");
        output.WriteLine($"  {"--Section:Key=value",-28} overrides a value, e.g. --{GameSettings.BackendHost}=10.0.0.5");
        output.WriteLine($"  {"MARROWDICE_Section__Key",-28} the same through the environment");
        output.WriteLine($"  {"--help, -h",-28} shows this text");
        return ExitCode.Success;
    }
}
