/*
 * Checks an operator's name and password and, when they hold, writes a pending cookie naming the
 * next step and redirects to that step's page. No session starts here; the code page does that. A
 * failure is counted under both name and address, and a right password does not clear the count.
 */
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages.SignIn;

/// <summary>The first step: name and password. Past the limit of failures no password is checked at all.</summary>
public sealed class SignInModel(Operators operators, SignInLimits limits) : Microsoft.AspNetCore.Mvc.RazorPages.PageModel
{
    public const string WrongPassword = "Wrong name or password.";

    [BindProperty]
    public string Name { get; set; } = "";

    [BindProperty]
    public string Password { get; set; } = "";

    public string? Problem { get; private set; }

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync()
    {
        var address = ConsoleAuth.AddressOf(HttpContext);
        if (!await limits.AllowsAsync(Name, address))
        {
            Problem = SignInLimits.Refusal;
            return Page();
        }
        // An unknown name and a wrong password take the same branch: both count as failures and
        // get the same message.
        var account = await operators.FindAsync(Name);
        if (account is null || !Operators.PasswordMatches(account, Password))
        {
            await limits.FailedAsync(Name, address);
            Problem = WrongPassword;
            return Page();
        }
        await SignInSteps.PendingAsync(HttpContext, account, account.PasswordTemporary ? SignInSteps.NewPassword : SignInSteps.Code);
        return Redirect(account.PasswordTemporary ? "/signin/password" : "/signin/code");
    }
}
