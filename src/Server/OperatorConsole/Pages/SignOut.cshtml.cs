/*
 * Signs the operator out on a POST; a GET only redirects home and ends nothing.
 */
using System.Security.Claims;
using Marrowdice.Server.Operations;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class SignOutModel(OperatorSessions sessions, AuditLog audit) : OperatorPage
{
    public IActionResult OnGet() => Redirect("/");

    public async Task<IActionResult> OnPostAsync()
    {
        // Ends the stored session, apart from the cookie dropped below; without a token claim this
        // is skipped and the audit entry is still written.
        if (User.FindFirstValue(ConsoleAuth.TokenClaim) is { } token) await sessions.EndAsync(token);
        await audit.WriteAsync(new AuditEntry(Actor, "sign out", Actor.Who));
        await HttpContext.SignOutAsync(ConsoleAuth.Session);
        return Redirect("/signin");
    }
}
