/*
 * Builds three command-line commands over withdrawal requests: one prints the pending ones, the
 * other two settle a single request by its transaction id. Each command calls the open function
 * only when it runs, and hands the database, clock and settings it gets back to OperatorActions.
 * Settle builds both settling commands, which differ only in name, description and the paid flag.
 */
using System.CommandLine;
using Marrowdice.Server.Api;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Operations;

namespace Marrowdice.Server.Operator;

/// <summary>The operator's withdrawal commands: list the pending requests, mark one paid or failed.</summary>
public static class WithdrawalCommands
{
    /// <summary>
    /// An iterator: the commands are built as the caller enumerates, and enumerating twice builds
    /// new ones.
    /// </summary>
    public static IEnumerable<Command> All(Func<ParseResult, Task<(Database, TimeProvider, ServiceSettings)>> open)
    {
        var list = new Command("withdrawals", "Lists the pending withdrawal requests, oldest first.") { TreatUnmatchedTokensAsErrors = false };
        list.SetAction(async result =>
        {
            var (database, time, settings) = await open(result);
            // The action owns the database that open returned, so it is disposed on every way out,
            // the early return included.
            using var _ = database;
            var pending = await OperatorActions.Of(database, time, settings).Withdrawals.PendingAsync();
            if (pending.Count == 0) Console.WriteLine("No pending withdrawals.");
            foreach (var w in pending)
                Console.WriteLine($"{w.TransactionId}  {w.Uid}  ₹{Money.Rupees(w.Amount)} (fee ₹{Money.Rupees(w.Fee)})  {w.PaymentMethod}  {Dates.Label(w.CreatedAt)}");
            return 0;
        });
        yield return list;
        yield return Settle("pay", "Marks a pending withdrawal paid.", paid: true, open);
        yield return Settle("fail", "Marks a pending withdrawal failed; the amount and the fee go back to the wallet.", paid: false, open);
    }

    private static Command Settle(string name, string description, bool paid, Func<ParseResult, Task<(Database, TimeProvider, ServiceSettings)>> open)
    {
        var transaction = new Option<string>("--transaction") { Description = "The withdrawal's transaction id.", Required = true };
        var command = new Command(name, description) { transaction };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(async result =>
        {
            var (database, time, settings) = await open(result);
            using var _ = database;
            var id = result.GetValue(transaction)!;
            // False means that no pending request was settled; the message then goes to standard
            // error and the exit code is 1, so a script can tell it from success.
            if (!await OperatorActions.Of(database, time, settings).SettleAsync(Actor.CommandLine(), id, paid))
            {
                await Console.Error.WriteLineAsync($"No pending withdrawal has the transaction id {id}.");
                return 1;
            }
            Console.WriteLine($"Withdrawal {id} marked {(paid ? "paid" : "failed")}.");
            return 0;
        });
        return command;
    }
}
