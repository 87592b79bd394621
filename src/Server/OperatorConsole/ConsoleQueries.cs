/*
 * Reads what the console displays about players, their ledger entries, tickets and sessions, and
 * the daily totals of each slot. FindPlayersAsync and PlayerAsync yield a PlayerSummary, whose
 * numeric Id, not its Uid, is the key for the ledger, match and session queries. Each method opens
 * its own connection and disposes it once the rows are in memory, and none of them writes. The row
 * classes are filled by Dapper, which matches the SQL column aliases to property names, so an
 * alias and its property must be renamed together.
 */
using Dapper;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>
/// One row of the players table, as selected by PlayerColumns.
/// </summary>
public sealed class PlayerSummary
{
    public long Id { get; set; }
    public string Uid { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string? Email { get; set; }
    /// <summary>
    /// Computed in the query: true when the row has a device_hash.
    /// </summary>
    public bool ByDevice { get; set; }
    public long CreatedAt { get; set; }
    /// <summary>
    /// Unix milliseconds, or null when the row has no block time.
    /// </summary>
    public long? BlockedAt { get; set; }
    public long GamesSettled { get; set; }
    public long GamesWon { get; set; }
    public long Winnings { get; set; }
}

/// <summary>
/// One entry of a transfer: At, Kind and Reference come from the transfer, Account and Amount from
/// the entry. A transfer that touches both of a player's wallets gives two lines.
/// </summary>
public sealed class LedgerLine
{
    public long At { get; set; }
    public string Kind { get; set; } = "";
    public string? Reference { get; set; }
    public string Account { get; set; } = "";
    public long Amount { get; set; }
}

/// <summary>
/// One row of a player's sessions. Revoked and ExpiresAt are separate facts: a session can be past
/// its expiry without being revoked.
/// </summary>
public sealed class SessionLine
{
    public long CreatedAt { get; set; }
    public long LastSeen { get; set; }
    public long ExpiresAt { get; set; }
    public bool Revoked { get; set; }
}

/// <summary>One slot's day: tickets sold, fees taken, prizes paid; the house keeps the difference.</summary>
public sealed class SlotDay
{
    public string SlotId { get; set; } = "";
    /// <summary>
    /// Whole days since the Unix epoch, not milliseconds; Display.Day turns it back into a date.
    /// </summary>
    public long Day { get; set; }
    public long Tickets { get; set; }
    public long Fees { get; set; }
    public long Prizes { get; set; }
    /// <summary>
    /// Negative on a day when prizes exceed fees: fees of 5000 and prizes of 6200 give -1200.
    /// </summary>
    public long HouseResult => Fees - Prizes;
}

/// <summary>What the console's pages read: players and their money, matches and sessions, and the slots' days.</summary>
public sealed class ConsoleQueries(Database database)
{
    /// <summary>
    /// The cap on each list except the slot days, which only the since argument limits.
    /// </summary>
    private const int Rows = 50;
    /// <summary>
    /// Shared by the search and the single lookup so that both fill PlayerSummary alike.
    /// </summary>
    private const string PlayerColumns =
        "id AS Id, uid AS Uid, first_name AS FirstName, email AS Email, CASE WHEN device_hash IS NULL THEN 0 ELSE 1 END AS ByDevice, " +
        "created_at AS CreatedAt, blocked_at AS BlockedAt, games_settled AS GamesSettled, games_won AS GamesWon, winnings AS Winnings";

    /// <summary>Players by exact uId or e-mail address, or whose name starts with the text (any case).</summary>
    public async Task<IReadOnlyList<PlayerSummary>> FindPlayersAsync(string text)
    {
        text = text.Trim();
        // Without this, blank text would become the prefix "%", which matches every first name.
        if (text.Length == 0) return [];
        await using var connection = await database.OpenAsync();
        // The uid is compared as typed, while the e-mail and name terms use the lowered text. The
        // backslash named in ESCAPE must be the one that EscapeLike inserts.
        return (await connection.QueryAsync<PlayerSummary>(
            $"""
            SELECT {PlayerColumns} FROM players
            WHERE uid = @text OR email = @email OR LOWER(first_name) LIKE @prefix ESCAPE '\'
            ORDER BY first_name, uid LIMIT {Rows}
            """, new { text, email = text.ToLowerInvariant(), prefix = EscapeLike(text.ToLowerInvariant()) + "%" })).ToList();
    }

    /// <summary>
    /// Takes the exact uid and returns null when no player has it; more than one matching row would
    /// throw.
    /// </summary>
    public async Task<PlayerSummary?> PlayerAsync(string uid)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<PlayerSummary>($"SELECT {PlayerColumns} FROM players WHERE uid = @uid", new { uid });
    }

    /// <summary>The newest entries of the player's two wallets.</summary>
    public async Task<IReadOnlyList<LedgerLine>> LedgerAsync(long playerId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<LedgerLine>(
            $"""
            SELECT t.created_at AS At, t.kind AS Kind, t.reference AS Reference, e.account_id AS Account, e.amount AS Amount
            FROM entries e JOIN transfers t ON t.id = e.transfer_id
            WHERE e.account_id IN (@withdrawable, @promotional) ORDER BY e.id DESC LIMIT {Rows}
            """, new { withdrawable = LedgerAccounts.WithdrawableOf(playerId), promotional = LedgerAccounts.PromotionalOf(playerId) })).ToList();
    }

    /// <summary>
    /// Newest tickets first; the id settles the order of tickets created in the same millisecond.
    /// </summary>
    public async Task<IReadOnlyList<TicketLine>> MatchesAsync(long playerId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<TicketLine>(
            TicketLine.Select + $" WHERE t.player_id = @playerId ORDER BY t.created_at DESC, t.id DESC LIMIT {Rows}", new { playerId })).ToList();
    }

    public async Task<IReadOnlyList<SessionLine>> SessionsAsync(long playerId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SessionLine>(
            $"""
            SELECT created_at AS CreatedAt, last_seen AS LastSeen, expires_at AS ExpiresAt, revoked AS Revoked
            FROM sessions WHERE player_id = @playerId ORDER BY last_seen DESC LIMIT {Rows}
            """, new { playerId })).ToList();
    }

    /// <summary>Each slot's days from <paramref name="since"/> (Unix milliseconds), newest day first; a day is a UTC day.</summary>
    public async Task<IReadOnlyList<SlotDay>> SlotDaysAsync(long since)
    {
        await using var connection = await database.OpenAsync();
        // Integer division cuts a time down to its day: 1,700,000,000,000 / 86,400,000 gives
        // 19675. The filter works on milliseconds, so a since in the middle of a day leaves that
        // first day with partial totals.
        return (await connection.QueryAsync<SlotDay>(
            """
            SELECT slot_id AS SlotId, created_at / 86400000 AS Day, COUNT(*) AS Tickets, SUM(fee) AS Fees, SUM(prize) AS Prizes
            FROM tickets WHERE created_at >= @since GROUP BY slot_id, created_at / 86400000 ORDER BY Day DESC, slot_id
            """, new { since })).ToList();
    }

    /// <summary>
    /// The backslash is doubled first; done last, it would also double the ones just added before %
    /// and _. For example, a_b% becomes a\_b\%.
    /// </summary>
    private static string EscapeLike(string text) => text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}
