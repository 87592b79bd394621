/*
 * Runs the server's command line against the data folder of a service that is running at the same
 * time, and checks exit codes, printed text and the audit log. RunAsync adds the folder settings
 * to each command, so the command and the service work on the same SQLite database. The audit test
 * alternates the two: the player asks for withdrawals over HTTP, and the commands settle them by
 * transaction id.
 */
using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests.Console;

/// <summary>The command line's operator accounts, and its actions written to the audit log beside the console's.</summary>
public sealed class OperatorCommandTests : ServiceTest
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;

    private Task<(int Exit, string Output, string Errors)> RunAsync(params string[] args) =>
        ServiceProcess.RunAsync([.. args, $"--Server:DataFolder={Service.DataFolder}", $"--Server:LogFolder={Path.Combine(Service.DataFolder, "logs")}"]);

    [Fact]
    public async Task Operators_are_added_once_with_a_one_time_password_and_removed()
    {
        var added = await RunAsync("operator", "add", "meera");
        var again = await RunAsync("operator", "add", "meera");
        var badName = await RunAsync("operator", "add", "meera jones");

        Assert.Equal(0, added.Exit);
        Assert.Matches("^Operator meera added. One-time password: [A-Za-z0-9]{16}\n", added.Output);
        Assert.Equal((1, "There is an operator named meera already.\n"), (again.Exit, again.Errors));
        // A name that is not acceptable exits with 2, while a well-formed command refused for the
        // state of the accounts exits with 1.
        Assert.Equal(2, badName.Exit);
        var removed = await RunAsync("operator", "remove", "meera");
        var removedAgain = await RunAsync("operator", "remove", "meera");
        Assert.Equal((0, "Operator meera removed.\n"), (removed.Exit, removed.Output));
        Assert.Equal((1, "There is no operator named meera.\n"), (removedAgain.Exit, removedAgain.Errors));
    }

    [Fact]
    public async Task The_command_lines_actions_are_in_the_audit_log_with_who_and_where()
    {
        var (token, uid) = await NewPlayerAsync();
        // The credit has to come first, as it funds the withdrawals: ₹300 less ₹100 and its ₹5 fee
        // leaves ₹195, enough for the second ₹105.
        await RunAsync("credit", "--player", uid, "--amount", "300", "--kind", "deposit");
        var paid = (await Client.MemberAsync("withdraw", token, new { amount = "100", paymentMethod = "asha@bank" })).Data!["transactionId"]!.GetValue<string>();
        await RunAsync("pay", "--transaction", paid);
        var failed = (await Client.MemberAsync("withdraw", token, new { amount = "100", paymentMethod = "asha@bank" })).Data!["transactionId"]!.GetValue<string>();
        await RunAsync("fail", "--transaction", failed);
        await RunAsync("revoke", "--player", uid);
        // No such transaction exists, and the attempt must leave no audit row: the list below has
        // four entries for five later-checked commands.
        await RunAsync("pay", "--transaction", "TXNNONE");

        var rows = await Service.Services.GetRequiredService<AuditLog>().ReadAsync(null, 10);

        var commandLine = Actor.CommandLine();
        Assert.All(rows, row => Assert.Equal((commandLine.Who, commandLine.Where), (row.Who, row.Address)));
        // ReadAsync returns the newest row first, so the rows are reversed to compare them in the
        // order the commands ran.
        Assert.Equal([("credit", uid, "₹300 deposit"), ("pay", paid, "₹100 (fee ₹5)"), ("fail", failed, "₹100 (fee ₹5)"), ("end sessions", uid, "1 live")],
            rows.Reverse().Select(r => (r.Action, r.Subject, r.Detail)));
    }
}
