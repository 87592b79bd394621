/*
 * Holds the fixed table of actions that the console offers, each with its wording, the section it
 * belongs to and the delegate that carries it out. ConfirmModel looks an action up with Find by
 * the name in the route, shows it on GET and calls Run on POST. Run turns the result of
 * OperatorActions into a flag and a message, and Back gives the address to go to after success.
 */
using Marrowdice.Server.Operations;
using Marrowdice.Server.Operator;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>An action the console confirms before it runs it through the same <see cref="OperatorActions"/> as the command line.</summary>
public sealed record ConsoleAction(
    string Name, string Title, string Button, bool Dangerous, string Section, Func<string, string> Question,
    Func<OperatorActions, Actor, string, Task<(bool Done, string Message)>> Run)
{
    /// <summary>
    /// The string passed to Question and Run is a transaction id for the "withdrawals" entries and
    /// a player's uid for the "players" ones. EndSessionsAsync returns a count or null: 0 still
    /// matches the pattern and reports "Ended 0 sessions", while null means there is no such
    /// player.
    /// </summary>
    private static readonly ConsoleAction[] All =
    [
        new("pay", "Pay a withdrawal", "Mark paid", false, "withdrawals",
            id => $"Mark withdrawal {id} paid? Do this once the money has gone out to the player's UPI address.",
            async (actions, actor, id) => await actions.SettleAsync(actor, id, paid: true)
                ? (true, $"Withdrawal {id} marked paid.") : (false, $"No pending withdrawal has the transaction id {id}.")),
        new("fail", "Fail a withdrawal", "Mark failed", true, "withdrawals",
            id => $"Mark withdrawal {id} failed? The amount and the fee go back to the player's withdrawable balance.",
            async (actions, actor, id) => await actions.SettleAsync(actor, id, paid: false)
                ? (true, $"Withdrawal {id} marked failed.") : (false, $"No pending withdrawal has the transaction id {id}.")),
        new("end-sessions", "End sessions", "End sessions", true, "players",
            uid => $"End every session of {uid}? The game has to sign in again.",
            async (actions, actor, uid) => await actions.EndSessionsAsync(actor, uid) is { } ended
                ? (true, $"Ended {ended} sessions of {uid}.") : (false, $"No player has the uId {uid}.")),
        new("block", "Block a player", "Block", true, "players",
            uid => $"Block {uid}? Every session ends now, and sign-ins and member requests are refused until the player is unblocked.",
            async (actions, actor, uid) => await actions.BlockAsync(actor, uid, blocked: true)
                ? (true, $"{uid} is blocked.") : (false, $"No player has the uId {uid}.")),
        new("unblock", "Unblock a player", "Unblock", false, "players",
            uid => $"Unblock {uid}? The player can sign in again.",
            async (actions, actor, uid) => await actions.BlockAsync(actor, uid, blocked: false)
                ? (true, $"{uid} is unblocked.") : (false, $"No player has the uId {uid}.")),
    ];

    /// <summary>
    /// The match is exact and case-sensitive: "pay" is found, "Pay" gives null, which ConfirmModel
    /// answers with not found.
    /// </summary>
    public static ConsoleAction? Find(string name) => All.FirstOrDefault(a => a.Name == name);

    /// <summary>
    /// Any other Section value counts as a player's, so Back would put the subject into a /players/
    /// address.
    /// </summary>
    public bool OnWithdrawal => Section == "withdrawals";

    /// <summary>Where the console goes back to after the action or its cancelling.</summary>
    public string Back(string subject) => OnWithdrawal ? "/" : $"/players/{Uri.EscapeDataString(subject)}";
}
