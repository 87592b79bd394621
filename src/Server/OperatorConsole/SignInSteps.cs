using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>The steps of a sign-in, kept in the short-lived sign-in cookie until the session starts.</summary>
public static class SignInSteps
{
    public const string NewPassword = "new-password";
    public const string Code = "code";

    public static Task PendingAsync(HttpContext http, OperatorAccount account, string step) =>
        http.SignInAsync(ConsoleAuth.Pending, new ClaimsPrincipal(new ClaimsIdentity(
            [new Claim(ClaimTypes.Name, account.Name), new Claim(ConsoleAuth.IdClaim, account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
             new Claim(ConsoleAuth.StageClaim, step)], ConsoleAuth.Pending)));

    /// <summary>The operator whose sign-in is at this step, or none (another step, or the operator was removed meanwhile).</summary>
    public static async Task<OperatorAccount?> AccountAtAsync(HttpContext http, Operators operators, string step)
    {
        var user = http.User;
        if (user.FindFirstValue(ConsoleAuth.StageClaim) != step || !long.TryParse(user.FindFirstValue(ConsoleAuth.IdClaim), out var id)) return null;
        return await operators.FindAsync(id);
    }

    public static async Task StartSessionAsync(HttpContext http, OperatorSessions sessions, OperatorAccount account)
    {
        var token = await sessions.StartAsync(account.Id, ConsoleAuth.AddressOf(http));
        await http.SignOutAsync(ConsoleAuth.Pending);
        await http.SignInAsync(ConsoleAuth.Session, new ClaimsPrincipal(new ClaimsIdentity(
            [new Claim(ClaimTypes.Name, account.Name), new Claim(ConsoleAuth.TokenClaim, token)], ConsoleAuth.Session)));
    }
}
