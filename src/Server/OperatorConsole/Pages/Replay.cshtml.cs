/*
 * Shows one match's replay as text, which ReplayCommand builds from the live records and the
 * clock; when it gives null, the page answers 404.
 */
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Operator;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class ReplayModel(LiveRecords records, TimeProvider time) : OperatorPage
{
    public string MatchId { get; private set; } = "";

    public string? Text { get; private set; }

    public async Task<IActionResult> OnGetAsync(string id)
    {
        MatchId = id;
        Text = await ReplayCommand.TextAsync(records, time, id);
        return Text is null ? NotFound() : Page();
    }
}
