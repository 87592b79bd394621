/*
 * Runs the wrapped help action first, then appends the configuration notes and passes the help's
 * own status through.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Marrowdice.Game;

namespace Marrowdice.Commands;

/// <summary>The library's help, followed by what holds for every command: configuration overrides.</summary>
internal sealed class HelpWithNotes(HelpAction help) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        var status = help.Invoke(parseResult);
        // The notes go to the invocation's configured output rather than straight to the console,
        // so they follow the help text when that output is replaced.
        var output = parseResult.InvocationConfiguration.Output;
        output.WriteLine("Configuration values (every command):");
        output.WriteLine($"  {"--Section:Key=value",-28} overrides a value, e.g. --{GameSettings.BackendHost}=10.0.0.5");
        output.WriteLine($"  {"MARROWDICE_Section__Key",-28} the same through the environment");
        return status;
    }
}
