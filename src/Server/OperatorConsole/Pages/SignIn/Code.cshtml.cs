using Marrowdice.Server.Operations;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages.SignIn;

/// <summary>The second step: a one-time code, after the code app is set up on the first sign-in. A wrong code counts as a failure.</summary>
[Authorize(Policy = ConsoleAuth.PendingPolicy)]
public sealed class CodeModel(Operators operators, SignInLimits limits, OperatorSessions sessions, AuditLog audit) : Microsoft.AspNetCore.Mvc.RazorPages.PageModel
{
    [BindProperty]
    public string Code { get; set; } = "";

    public string OperatorName { get; private set; } = "";

    /// <summary>A secret made for this showing of the page, on an account whose code is not set up yet.</summary>
    public string? NewSecret { get; private set; }

    public bool SettingUp { get; private set; }

    public string? Problem { get; private set; }

    public async Task<IActionResult> OnGetAsync()
    {
        if (await SignInSteps.AccountAtAsync(HttpContext, operators, SignInSteps.Code) is not { } account) return Redirect("/signin");
        OperatorName = account.Name;
        if (!account.CodeConfirmed) NewSecret = await operators.NewCodeSecretAsync(account);
        return Page();
    }

    public async Task<IActionResult> OnPostAsync()
    {
        if (await SignInSteps.AccountAtAsync(HttpContext, operators, SignInSteps.Code) is not { } account) return Redirect("/signin");
        OperatorName = account.Name;
        SettingUp = !account.CodeConfirmed;
        var address = ConsoleAuth.AddressOf(HttpContext);
        if (!await limits.AllowsAsync(account.Name, address))
        {
            Problem = SignInLimits.Refusal;
            return Page();
        }
        if (!await operators.UseCodeAsync(account, Code))
        {
            await limits.FailedAsync(account.Name, address);
            Problem = "Wrong code.";
            return Page();
        }
        await limits.SucceededAsync(account.Name);
        await SignInSteps.StartSessionAsync(HttpContext, sessions, account);
        await audit.WriteAsync(new AuditEntry(new Actor(account.Name, address), "sign in", account.Name));
        return Redirect("/");
    }
}
