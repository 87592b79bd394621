/*
 * Replaces an operator's temporary password during sign-in. Both handlers first look up the
 * account whose pending cookie stands at the new-password step, and go back to /signin when there
 * is none. A post that passes the checks stores the password and moves on to the code step.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages.SignIn;

/// <summary>The first sign-in replaces the one-time password before anything else.</summary>
[Authorize(Policy = ConsoleAuth.PendingPolicy)]
public sealed class NewPasswordModel(Operators operators) : Microsoft.AspNetCore.Mvc.RazorPages.PageModel
{
    [BindProperty]
    public string Password { get; set; } = "";

    [BindProperty]
    public string Repeat { get; set; } = "";

    public string? Problem { get; private set; }

    public async Task<IActionResult> OnGetAsync() => await SignInSteps.AccountAtAsync(HttpContext, operators, SignInSteps.NewPassword) is null ? Redirect("/signin") : Page();

    public async Task<IActionResult> OnPostAsync()
    {
        if (await SignInSteps.AccountAtAsync(HttpContext, operators, SignInSteps.NewPassword) is not { } account) return Redirect("/signin");
        // The first broken rule gives the message, in this order; null means the password may be
        // stored.
        Problem = Password.Length < Operators.MinimumPasswordLength ? $"A password has at least {Operators.MinimumPasswordLength} characters."
            : Password != Repeat ? "The two passwords differ."
            : Operators.PasswordMatches(account, Password) ? "Choose another password than the one-time one."
            : null;
        if (Problem is not null) return Page();
        await operators.SetPasswordAsync(account, Password, new(account.Name, ConsoleAuth.AddressOf(HttpContext)));
        // Without this the cookie would still name the new-password step, and the code page would
        // redirect to /signin.
        await SignInSteps.PendingAsync(HttpContext, account, SignInSteps.Code);
        return Redirect("/signin/code");
    }
}
