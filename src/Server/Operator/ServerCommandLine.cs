/*
 * Parses the arguments, runs the chosen command and returns its exit code; without a command it
 * runs the service. Tokens the parser does not know are kept as settings: Stray first rejects
 * those that do not look like one, then Serve passes them to ServiceApp, while the other commands
 * read them through Configuration. Open is the shared entry for commands on the database: it
 * resolves the settings, brings the schema up to date and hands over a database that the command
 * must dispose.
 */
using System.CommandLine;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Operator;

/// <summary>
/// The command line: "serve" (the default) runs the service; the operator's commands work on the same database
/// directly. Every command also takes "--Server:Key=value" settings.
/// </summary>
public static class ServerCommandLine
{
    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("The Marrowdice backend service. Settings: --Server:Key=value (see README.md), or MARROWDICE_Server__Key.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        var serve = new Command("serve", "Runs the service (the default command).") { TreatUnmatchedTokensAsErrors = false };
        serve.SetAction(result => Serve(result.UnmatchedTokens.ToArray()));
        // The root runs the same action as "serve", which is what makes it the default.
        root.SetAction(result => Serve(result.UnmatchedTokens.ToArray()));
        root.Add(serve);
        root.Add(Credit());
        root.Add(Revoke());
        root.Add(ReplayCommand.Create(Open));
        foreach (var command in WithdrawalCommands.All(Open)) root.Add(command);
        var parsed = root.Parse(args);
        // Since unmatched tokens are no errors, a mistyped command such as "serv" would otherwise
        // fall to the root and start the service. When the parser has errors of its own,
        // InvokeAsync reports those instead.
        if (Stray(parsed.UnmatchedTokens) is { } stray && parsed.Errors.Count == 0)
        {
            await Console.Error.WriteLineAsync($"marrowdice-server: unknown command or argument \"{stray}\"; settings are --Server:Key=value (try --help)");
            return 2;
        }
        return await parsed.InvokeAsync();
    }

    // Settings come as "--Section:Key=value" or "--Section:Key value"; anything else is a mistake, not a setting.
    private static string? Stray(IReadOnlyList<string> tokens)
    {
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (!token.StartsWith("--", StringComparison.Ordinal) || !token.Contains(':')) return token;
            // A key without "=" takes the next token as its value, so that one is skipped:
            // "--Server:Database sqlite" passes, while in "--Server:Database=sqlite extra" the
            // word "extra" is returned as stray.
            if (!token.Contains('=')) i++;
        }
        return null;
    }

    private static Command Credit()
    {
        var player = new Option<string>("--player") { Description = "The player's public uId (as the profile shows it).", Required = true };
        var amount = new Option<string>("--amount") { Description = "Rupees, up to two decimal places.", Required = true, HelpName = "RUPEES" };
        var kind = new Option<string>("--kind")
        {
            Description = "promotional (the default): play money that pays entry fees and cannot be withdrawn; deposit: money paid in, which can.",
            HelpName = "promotional|deposit",
            DefaultValueFactory = _ => "promotional",
        };
        // With the values limited here, the action below can treat whatever is not "deposit" as
        // promotional.
        kind.AcceptOnlyFromAmong("promotional", "deposit");
        var command = new Command("credit", "Credits an amount to a player's wallet, as promotional credit unless --kind deposit.") { player, amount, kind };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(async result =>
        {
            // Amounts are handled in whole paise, 100 to the rupee, so ₹12.50 is 1250. Zero is
            // refused along with unreadable text, before the database is opened.
            if (!Money.TryParseRupees(result.GetValue(amount)!, out var paise) || paise == 0)
            {
                await Console.Error.WriteLineAsync("The amount must be above 0, in rupees with at most two decimal places.");
                return 2;
            }
            var (database, time, _) = await Open(result);
            using var _ = database;
            var credits = new Credits(database, time);
            var uid = result.GetValue(player)!;
            var deposit = result.GetValue(kind) == "deposit";
            if (!await credits.CreditAsync(uid, paise, deposit ? CreditKind.Deposit : CreditKind.Promotional))
            {
                await Console.Error.WriteLineAsync($"No player has the uId {uid}.");
                return 1;
            }
            // The balance is a separate read after the credit, so it can also reflect other
            // changes made in between; a missing one is shown as zeros.
            var balance = await credits.BalanceAsync(uid) ?? default;
            Console.WriteLine($"Credited ₹{Money.Rupees(paise)} to {uid} as {(deposit ? "a deposit" : "promotional credit")}; balance ₹{Money.Rupees(balance.Total)} " +
                $"(₹{Money.Rupees(balance.Withdrawable)} withdrawable, ₹{Money.Rupees(balance.Promotional)} promotional).");
            return 0;
        });
        return command;
    }

    private static Command Revoke()
    {
        var player = new Option<string>("--player") { Description = "The player's public uId.", Required = true };
        var command = new Command("revoke", "Ends every session of a player; the game then has to sign in again.") { player };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(async result =>
        {
            var (database, time, settings) = await Open(result);
            using var _ = database;
            var uid = result.GetValue(player)!;
            // Null means there is no such player. A count of 0 is still a value, so a player
            // without live sessions gets "Ended 0 sessions" and exit code 0.
            if (await new Sessions(database, time, settings).RevokeAllAsync(uid) is not { } ended)
            {
                await Console.Error.WriteLineAsync($"No player has the uId {uid}.");
                return 1;
            }
            Console.WriteLine($"Ended {ended} sessions of {uid}.");
            return 0;
        });
        return command;
    }

    private static async Task<int> Serve(string[] settings)
    {
        var app = ServiceApp.Build(settings);
        // Preparation has to finish before RunAsync, which returns only once the service has shut
        // down.
        await ServiceApp.PrepareAsync(app);
        await app.RunAsync();
        return 0;
    }

    private static ServiceSettings Settings(ParseResult result) => ServiceApp.SettingsOf(Configuration(result));

    /// <summary>
    /// Later sources win, so a command-line setting overrides the environment. The prefix is
    /// removed and "__" stands for ":", which turns MARROWDICE_Server__Key into Server:Key.
    /// </summary>
    private static IConfiguration Configuration(ParseResult result) => new ConfigurationBuilder()
        .AddEnvironmentVariables("MARROWDICE_")
        .AddCommandLine(result.UnmatchedTokens.ToArray())
        .Build();

    /// <summary>
    /// The caller owns the returned database and must dispose it. Migration runs first, so even a
    /// command that only reads, such as replay, can move an older database to the newest schema.
    /// </summary>
    private static async Task<(Database, TimeProvider, ServiceSettings)> Open(ParseResult result)
    {
        var settings = Settings(result);
        var database = ServiceApp.DatabaseOf(settings);
        await Schema.MigrateAsync(database);
        return (database, TimeProvider.System, settings);
    }
}
