/*
 * Builds the "operator" command with its "add" and "remove" subcommands, which change the operator
 * accounts through Operators, with Actor.CommandLine() as the one acting. Each action gets its
 * database from the open delegate when it is invoked, not when the command is built, and disposes
 * it at the end. Exit code 2 means a malformed name, 1 that the name is taken or unknown.
 */
using System.CommandLine;
using Marrowdice.Server.Operations;
using Marrowdice.Server.OperatorConsole;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Operator;

/// <summary>"operator add NAME" and "operator remove NAME": the console's operator accounts.</summary>
public static class OperatorAccountCommands
{
    public static Command Operator(Func<ParseResult, Task<(Database, TimeProvider, ServiceSettings)>> open)
    {
        var command = new Command("operator", "Adds or removes an operator of the web console.");
        var addName = new Argument<string>("NAME") { Description = "Letters, digits, '.', '-' and '_', at most 40." };
        var add = new Command("add", "Adds an operator and prints a one-time password, which the first sign-in replaces.") { addName };
        add.TreatUnmatchedTokensAsErrors = false;
        add.SetAction(async result =>
        {
            var name = result.GetValue(addName)!;
            // The name is checked before the database is opened, so a malformed one costs no
            // connection.
            if (!Operators.IsValidName(name))
            {
                await Console.Error.WriteLineAsync("An operator's name is 1 to 40 letters, digits, '.', '-' or '_'.");
                return 2;
            }
            var (database, time, _) = await open(result);
            using var _ = database;
            // AddAsync gives null when the name is taken and the password otherwise; the password
            // is shown to the user only by the line printed below.
            if (await new Operators(database, time).AddAsync(name, Actor.CommandLine()) is not { } password)
            {
                await Console.Error.WriteLineAsync($"There is an operator named {name} already.");
                return 1;
            }
            Console.WriteLine($"Operator {name} added. One-time password: {password}");
            Console.WriteLine("It is changed at the first sign-in, where a one-time code app is set up too.");
            return 0;
        });
        var removeName = new Argument<string>("NAME");
        var remove = new Command("remove", "Removes an operator; their sessions end at once.") { removeName };
        remove.TreatUnmatchedTokensAsErrors = false;
        remove.SetAction(async result =>
        {
            var (database, time, _) = await open(result);
            using var _ = database;
            var name = result.GetValue(removeName)!;
            // The name is not checked for form here: one that could not have been added is simply
            // not found and ends with exit code 1.
            if (!await new Operators(database, time).RemoveAsync(name, Actor.CommandLine()))
            {
                await Console.Error.WriteLineAsync($"There is no operator named {name}.");
                return 1;
            }
            Console.WriteLine($"Operator {name} removed.");
            return 0;
        });
        command.Add(add);
        command.Add(remove);
        return command;
    }
}
