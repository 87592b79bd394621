/*
 * Shows the question for the action and subject named in the route on GET, and runs that action on
 * POST. Success redirects to the action's own return page; failure renders this page again with
 * the reason.
 */
using Marrowdice.Server.Operator;
using Marrowdice.Server.Withdrawals;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages;

/// <summary>Every action asks once more before it is done: what it does, to whom, and a button to do it.</summary>
public sealed class ConfirmModel(OperatorActions actions) : OperatorPage
{
    [FromRoute]
    public string Name { get; set; } = "";

    [FromRoute]
    public string Subject { get; set; } = "";

    /// <summary>
    /// Null until a handler has found the action; both set it before they render the page.
    /// </summary>
    public ConsoleAction Action { get; private set; } = null!;

    /// <summary>
    /// Set only on GET, and null there too if the request is no longer pending.
    /// </summary>
    public PendingWithdrawal? Withdrawal { get; private set; }

    public string? Problem { get; private set; }

    public async Task<IActionResult> OnGetAsync()
    {
        if (ConsoleAction.Find(Name) is not { } action) return NotFound();
        Action = action;
        Withdrawal = action.OnWithdrawal ? (await actions.Withdrawals.PendingAsync()).FirstOrDefault(w => w.TransactionId == Subject) : null;
        return Page();
    }

    public async Task<IActionResult> OnPostAsync()
    {
        if (ConsoleAction.Find(Name) is not { } action) return NotFound();
        Action = action;
        var (done, message) = await action.Run(actions, Actor, Subject);
        if (!done)
        {
            Problem = message;
            return Page();
        }
        // TempData outlives the redirect, so the next page can show the message.
        TempData["Done"] = message;
        return Redirect(action.Back(Subject));
    }
}
