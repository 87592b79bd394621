using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>
/// The console's two cookies: one for a sign-in half done (the password checked, the one-time code still to come),
/// and the session itself, whose token the database checks on every request.
/// </summary>
public static class ConsoleAuth
{
    public const string Session = "operator";
    public const string Pending = "operator-pending";
    public const string SessionPolicy = "operator";
    public const string PendingPolicy = "operator-pending";
    public const string TokenClaim = "marrowdice.session";
    public const string IdClaim = "marrowdice.operator";
    public const string StageClaim = "marrowdice.stage";

    public static void Add(IServiceCollection services)
    {
        services.AddAuthentication()
            .AddCookie(Session, cookie =>
            {
                Harden(cookie, "marrowdice-operator");
                cookie.ExpireTimeSpan = OperatorSessions.IdleLimit;
                cookie.Events.OnValidatePrincipal = CheckSessionAsync;
            })
            .AddCookie(Pending, cookie =>
            {
                Harden(cookie, "marrowdice-operator-sign-in");
                cookie.ExpireTimeSpan = TimeSpan.FromMinutes(10);
            });
        services.AddAuthorization(policies =>
        {
            policies.AddPolicy(SessionPolicy, policy => policy.AddAuthenticationSchemes(Session).RequireAuthenticatedUser());
            policies.AddPolicy(PendingPolicy, policy => policy.AddAuthenticationSchemes(Pending).RequireAuthenticatedUser());
        });
    }

    /// <summary>Where a request came from, as the audit log writes it.</summary>
    public static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static void Harden(CookieAuthenticationOptions cookie, string name)
    {
        cookie.Cookie.Name = name;
        cookie.Cookie.HttpOnly = true;
        cookie.Cookie.SameSite = SameSiteMode.Strict;
        cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        cookie.LoginPath = "/signin";
        cookie.AccessDeniedPath = "/signin";
        cookie.ReturnUrlParameter = "back";
    }

    // A session the database no longer has (idle too long, signed out, its operator removed) ends here; a live one
    // is noted as used and its cookie renewed, so the 30 minutes count from the last request.
    private static async Task CheckSessionAsync(CookieValidatePrincipalContext context)
    {
        var token = context.Principal?.FindFirstValue(TokenClaim);
        var name = token is null ? null : await context.HttpContext.RequestServices.GetRequiredService<OperatorSessions>().TouchAsync(token);
        if (name is null)
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(Session);
            return;
        }
        context.ShouldRenew = true;
    }
}
