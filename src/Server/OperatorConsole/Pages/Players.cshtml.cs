/*
 * Searches players by the text in the query string and shows what was found; a lone result that
 * matches only in part stays on the list, since the redirect needs its whole uid or email.
 */
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class PlayersModel(ConsoleQueries queries) : OperatorPage
{
    [BindProperty(SupportsGet = true)]
    public string Q { get; set; } = "";

    public IReadOnlyList<PlayerSummary> Found { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync()
    {
        Found = await queries.FindPlayersAsync(Q);
        // One exact match opens the player.
        return Found.Count == 1 && (Found[0].Uid == Q.Trim() || Found[0].Email == Q.Trim().ToLowerInvariant())
            ? Redirect($"/players/{Found[0].Uid}")
            : Page();
    }
}
