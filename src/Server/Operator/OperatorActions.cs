using Marrowdice.Server.Accounts;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Withdrawals;
using Microsoft.Extensions.Logging.Abstractions;

namespace Marrowdice.Server.Operator;

/// <summary>
/// What an operator can do to players' money and accounts, the same from the command line and from the console, each
/// action written to the audit log with who did it and from where.
/// </summary>
public sealed class OperatorActions(Credits credits, WithdrawalBook withdrawals, Sessions sessions, PlayerBlocks blocks, AuditLog audit)
{
    /// <summary>The actions on a database opened by an operator command, which no one else serves.</summary>
    public static OperatorActions Of(Database database, TimeProvider time, ServiceSettings settings) => new(
        new Credits(database, time),
        new WithdrawalBook(database, time, settings, ServiceMeters.Uncollected(), NullLogger<WithdrawalBook>.Instance),
        new Sessions(database, time, settings),
        new PlayerBlocks(database, time),
        new AuditLog(database, time));

    public WithdrawalBook Withdrawals => withdrawals;

    public Task<bool> CreditAsync(Actor actor, string uid, long paise, CreditKind kind) =>
        credits.CreditAsync(uid, paise, kind, new AuditEntry(actor, "credit", uid, $"₹{Money.Rupees(paise)} {(kind == CreditKind.Deposit ? "deposit" : "promotional")}"));

    /// <summary>Marks a pending withdrawal paid or failed; false when none is pending with that id.</summary>
    public Task<bool> SettleAsync(Actor actor, string transactionId, bool paid) =>
        withdrawals.SettleAsync(transactionId, paid, new AuditEntry(actor, paid ? "pay" : "fail", transactionId));

    /// <summary>Ends every session of a player: how many were live, or none when there is no such player.</summary>
    public async Task<int?> EndSessionsAsync(Actor actor, string uid)
    {
        var ended = await sessions.RevokeAllAsync(uid);
        if (ended is { } count) await audit.WriteAsync(new AuditEntry(actor, "end sessions", uid, $"{count} live"));
        return ended;
    }

    public Task<bool> BlockAsync(Actor actor, string uid, bool blocked) =>
        blocks.SetAsync(uid, blocked, new AuditEntry(actor, blocked ? "block" : "unblock", uid));
}
