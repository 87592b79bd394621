using Marrowdice.Server.Operations;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>A page of the console behind a signed-in operator's session.</summary>
[Authorize(Policy = ConsoleAuth.SessionPolicy)]
public abstract class OperatorPage : PageModel
{
    /// <summary>The signed-in operator and the address of this request, for the audit log.</summary>
    protected Actor Actor => new(User.Identity!.Name!, ConsoleAuth.AddressOf(HttpContext));
}
