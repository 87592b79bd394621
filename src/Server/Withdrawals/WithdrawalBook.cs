/*
 * Takes a withdrawal from request to settlement, keeping its row and the ledger in step by
 * changing both inside one database write. RequestAsync inserts a row in state 0 and moves the
 * money out of the wallet; SettleAsync later moves that row once to state 1 or 2 and sends the
 * money on or back. Both lock the player's wallet before they read what they decide on, so
 * requests and settlements of one player take turns. HistoryAsync and PendingAsync only read,
 * outside that lock. Amounts are in paise throughout and become rupees only in answers and audit
 * text.
 */
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Withdrawals;

/// <summary>
/// Withdrawal requests: the amount and the fee leave the withdrawable balance at once (to the pending account and the
/// fees; promotional credit is never paid out), one pending request per player; the operator later marks a request
/// paid (the money leaves for the payouts) or failed (amount and fee come back to the withdrawable balance).
/// </summary>
public sealed class WithdrawalBook(Database database, TimeProvider time, ServiceSettings settings, ServiceMeters meters, ILogger<WithdrawalBook> log)
{
    public const string Accepted = "Data Added Successfully";
    public const string OldRequestPending = "Your Old Request Is Pending";
    /// <summary>
    /// These numbers are stored in the state column and answered to the client, and the SQL for
    /// inserting, counting and listing pending requests writes 0 literally, so changing one here
    /// alone would break the match.
    /// </summary>
    public const int Pending = 0, Paid = 1, Failed = 2;

    /// <summary>Asks for a withdrawal of paise; the answer's message, and the transaction id when accepted.</summary>
    public async Task<(string Message, string? TransactionId)> RequestAsync(Member member, long amount, string paymentMethod)
    {
        // The settings are in rupees; ToPaise cuts off anything below a paisa. Both limits are
        // themselves allowed amounts, and the fee is not counted towards them.
        long minimum = Money.ToPaise(settings.WithdrawMinimum), maximum = Money.ToPaise(settings.WithdrawMaximum);
        if (amount < minimum || amount > maximum)
            return ($"Amount must be from ₹{Money.Rupees(minimum)} to ₹{Money.Rupees(maximum)}", null);
        if (!UpiAddress.IsValid(paymentMethod)) return ("UPI address is not valid", null);
        var fee = Money.ToPaise(settings.WithdrawFee);
        try
        {
            var answer = await database.WriteAsync<(string Message, string? TransactionId)>(async (connection, transaction) =>
            {
                var wallet = LedgerAccounts.WithdrawableOf(member.PlayerId);
                // The lock comes before the count and the balance check, so neither answer can be
                // outdated by another request of this player by the time the money moves. A wallet
                // without a row reads as balance 0.
                var balance = await Ledger.LockWalletAsync(database, connection, transaction, member.PlayerId);
                var pending = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM withdrawals WHERE player_id = @player AND state = 0", new { player = member.PlayerId }, transaction);
                if (pending > 0) return (OldRequestPending, null);
                // The fee comes on top of the amount: asking for 50000 paise with a fee of 500
                // needs 50500 in the withdrawable wallet. Promotional credit does not help.
                if (balance.Withdrawable < amount + fee) return ("Insufficient balance", null);
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                // Eight random bytes make 16 hex digits, so an id has 19 characters. The same id
                // is the reference of the ledger transfers, which ties them to this row.
                var transactionId = "TXN" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
                await connection.ExecuteAsync(
                    """
                    INSERT INTO withdrawals (transaction_id, player_id, amount, fee, payment_method, state, created_at)
                    VALUES (@transactionId, @player, @amount, @fee, @paymentMethod, 0, @now)
                    """, new { transactionId, player = member.PlayerId, amount, fee, paymentMethod, now }, transaction);
                // Amount and fee are separate transfers because they end differently: the amount
                // waits in the pending account, the fee is booked at once. TransferAsync throws on
                // zero, hence the test before the fee.
                await Ledger.TransferAsync(connection, transaction, "withdrawal", wallet, LedgerAccounts.Pending, amount, transactionId, now);
                if (fee > 0) await Ledger.TransferAsync(connection, transaction, "withdrawal-fee", wallet, LedgerAccounts.Fees, fee, transactionId, now);
                return (Accepted, transactionId);
            });
            // Counted only after the write has returned, and only for an accepted request; a
            // refusal carries no transaction id.
            if (answer.TransactionId is not null) meters.WithdrawalsAsked.Add(1);
            return answer;
        }
        catch (Exception e) when (Database.IsConstraintViolation(e))
        {
            // The one-pending index caught a request that raced past the count.
            return (OldRequestPending, null);
        }
    }

    /// <summary>The player's withdrawals, newest first: status 0, 1 or 2 selects that state, anything else all.</summary>
    public async Task<IReadOnlyList<object>> HistoryAsync(Member member, int status)
    {
        await using var connection = await database.OpenAsync();
        // Only this fixed text is spliced into the SQL; the status itself travels as a parameter,
        // which goes unused when the filter is empty, as for 3 or -1.
        var filter = status is Pending or Paid or Failed ? " AND state = @status" : "";
        var rows = await connection.QueryAsync<WithdrawalRow>(
            $"""
            SELECT transaction_id AS TransactionId, amount AS Amount, fee AS Fee, payment_method AS PaymentMethod, state AS State,
                   created_at AS CreatedAt
            FROM withdrawals WHERE player_id = @player{filter} ORDER BY created_at DESC, id DESC
            """, new { player = member.PlayerId, status });
        return rows.Select(r => (object)new
        {
            active = r.State,
            createdAt = Dates.Label(r.CreatedAt),
            totalAmount = Money.Rupees(r.Amount),
            fee = Money.Rupees(r.Fee),
            transactionId = r.TransactionId,
            paymentMethod = r.PaymentMethod,
        }).ToList();
    }

    /// <summary>Every pending request, oldest first, for the operator.</summary>
    public async Task<IReadOnlyList<PendingWithdrawal>> PendingAsync()
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<PendingWithdrawal>(
            """
            SELECT w.transaction_id AS TransactionId, p.uid AS Uid, w.amount AS Amount, w.fee AS Fee, w.payment_method AS PaymentMethod,
                   w.created_at AS CreatedAt
            FROM withdrawals w JOIN players p ON p.id = w.player_id WHERE w.state = 0 ORDER BY w.created_at, w.id
            """)).ToList();
    }

    /// <summary>Marks a pending request paid or failed, with its audit entry; false when there is no pending request with that id.</summary>
    public async Task<bool> SettleAsync(string transactionId, bool paid, AuditEntry? audit = null)
    {
        var settled = await database.WriteAsync(async (connection, transaction) =>
        {
            // This first read only finds whose wallet to lock. The rest of the row is read again
            // under the lock, since another settlement may have finished in between.
            var player = await connection.QuerySingleOrDefaultAsync<long?>(
                "SELECT player_id FROM withdrawals WHERE transaction_id = @transactionId", new { transactionId }, transaction);
            if (player is not { } playerId) return false;
            await Ledger.LockWalletAsync(database, connection, transaction, playerId);
            var row = await connection.QuerySingleAsync<WithdrawalRow>(
                "SELECT amount AS Amount, fee AS Fee, promotional AS Promotional, state AS State FROM withdrawals WHERE transaction_id = @transactionId",
                new { transactionId }, transaction);
            // A request leaves the pending state once: a second call for the same id gets false
            // here and moves no money.
            if (row.State != Pending) return false;
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (paid)
            {
                // Only the amount moves on; the fee has been in the fees account since the request
                // and stays there.
                await Ledger.TransferAsync(connection, transaction, "withdrawal-paid", LedgerAccounts.Pending, LedgerAccounts.Payouts, row.Amount, transactionId, now);
            }
            else
            {
                // Only a request from before the promotional credit had a wallet of its own paid a part of it from there.
                var amountPromotional = Math.Min(row.Promotional, row.Amount);
                // The promotional part is given back from the amount first and from the fee only
                // for what is left. With amount 10000, fee 500 and promotional 10200, the amount
                // returns wholly to the promotional wallet, and the fee splits into 200
                // promotional and 300 withdrawable. With promotional 0, everything goes to the
                // withdrawable wallet.
                await Ledger.WalletTransferAsync(connection, transaction, "withdrawal-failed", playerId, intoWallet: true, LedgerAccounts.Pending,
                    row.Amount, amountPromotional, transactionId, now);
                await Ledger.WalletTransferAsync(connection, transaction, "withdrawal-fee-refund", playerId, intoWallet: true, LedgerAccounts.Fees,
                    row.Fee, row.Promotional - amountPromotional, transactionId, now);
            }
            await connection.ExecuteAsync("UPDATE withdrawals SET state = @state, settled_at = @now WHERE transaction_id = @transactionId",
                new { state = paid ? Paid : Failed, now, transactionId }, transaction);
            // The caller's Detail is replaced by the amounts read from the row: 100000 and 500
            // paise give "₹1000 (fee ₹5)". The entry joins the same transaction as the settlement.
            if (audit is not null)
                await AuditLog.WriteAsync(connection, transaction, audit with { Detail = $"₹{Money.Rupees(row.Amount)} (fee ₹{Money.Rupees(row.Fee)})" }, now);
            return true;
        });
        if (!settled) return false;
        log.LogInformation("Withdrawal {TransactionId} marked {State}", transactionId, paid ? "paid" : "failed");
        (paid ? meters.WithdrawalsPaid : meters.WithdrawalsFailed).Add(1);
        return true;
    }

    /// <summary>
    /// Dapper fills this by column alias, and the two queries using it select different columns:
    /// the history leaves Promotional at 0, the settlement leaves the id, payment method and
    /// creation time at their defaults.
    /// </summary>
    private sealed class WithdrawalRow
    {
        public string TransactionId { get; set; } = "";
        public long Amount { get; set; }
        public long Fee { get; set; }
        public long Promotional { get; set; }
        public string PaymentMethod { get; set; } = "";
        public long State { get; set; }
        public long CreatedAt { get; set; }
    }
}

/// <summary>A pending withdrawal as the operator sees it.</summary>
public sealed class PendingWithdrawal
{
    public string TransactionId { get; set; } = "";
    public string Uid { get; set; } = "";
    public long Amount { get; set; }
    public long Fee { get; set; }
    public string PaymentMethod { get; set; } = "";
    public long CreatedAt { get; set; }
}
