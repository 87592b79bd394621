/*
 * Gathers one player's profile, balance, ledger, tickets and sessions for display. The player is
 * looked up by uid first, because the later queries need the Id from that row.
 */
using Marrowdice.Server.Matches;
using Marrowdice.Server.Wallet;
using Microsoft.AspNetCore.Mvc;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class PlayerModel(ConsoleQueries queries, Credits credits, TimeProvider time) : OperatorPage
{
    public PlayerSummary? Player { get; private set; }
    public WalletBalance Balance { get; private set; }
    public IReadOnlyList<LedgerLine> Ledger { get; private set; } = [];
    public IReadOnlyList<TicketLine> Matches { get; private set; } = [];
    public IReadOnlyList<SessionLine> Sessions { get; private set; } = [];
    /// <summary>
    /// Unix milliseconds, the same unit as the session times, so the two can be compared.
    /// </summary>
    public long Now { get; private set; }

    public async Task<IActionResult> OnGetAsync(string uid)
    {
        Player = await queries.PlayerAsync(uid);
        if (Player is null) return NotFound();
        // A null balance is shown as the default WalletBalance.
        Balance = await credits.BalanceAsync(uid) ?? default;
        Ledger = await queries.LedgerAsync(Player.Id);
        Matches = await queries.MatchesAsync(Player.Id);
        Sessions = await queries.SessionsAsync(Player.Id);
        Now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return Page();
    }
}
