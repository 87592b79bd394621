using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Rules;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// The tables of the lobby: a bought ticket waits in the database's queue for its slot. Waiting players sit at one
/// table, oldest first and up to its seat count; a table that fills starts at once, and when the oldest ticket's search
/// ends the computer takes the seats still empty. Filling a slot's tables locks that slot's row first, so that two
/// instances never seat the same tickets twice; the sweep skips a slot another instance has in hand.
/// </summary>
public sealed class MatchQueue(Database database, LiveTables tables, LiveRecords records, MatchSettings settings, ServiceSettings service, TimeProvider time,
    ILogger<MatchQueue> log)
{
    public static readonly (string Message, string Code) Searching = ("Searching for players", "searching");
    public static readonly (string Message, string Code) Found = ("Table found", "ok");
    public static readonly (string Message, string Code) UnknownTicket = ("Unknown ticket", "unknown-ticket");
    public static readonly (string Message, string Code) GivenUp = ("Search given up", "given-up");

    /// <summary>A ticket whose search was given up before it was seated: its fee was paid back.</summary>
    public const long GivenUpState = 2;

    /// <summary>A ticket waiting for a table; in the join's transaction, once the ticket is written. Answers what the search has found.</summary>
    public async Task<JoinData> EnqueueAsync(DbConnection connection, DbTransaction transaction, long playerId, Home.Slot slot, string ticketId, string clientSeed)
    {
        await LockSlotAsync(connection, transaction, slot.Id, skipLocked: false);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var (min, max) = (Math.Max(0, settings.SearchMinSeconds), Math.Max(settings.SearchMinSeconds, settings.SearchMaxSeconds));
        var search = (long)Math.Round((min + (max - min) * RandomNumberGenerator.GetInt32(1001) / 1000.0) * 1000);
        await connection.ExecuteAsync(
            """
            INSERT INTO match_queue (ticket_id, player_id, slot_id, seats, minutes, client_seed, queued_at, search_ends_at)
            VALUES (@ticketId, @playerId, @slot, @seats, @minutes, @clientSeed, @now, @ends)
            """, new { ticketId, playerId, slot = slot.Id, seats = slot.Seats, minutes = slot.Minutes, clientSeed, now, ends = now + search }, transaction);
        // Seated at once: the table just started is the view, with nothing read back while the slot is locked.
        if ((await FillAsync(connection, transaction, slot.Id, now)).FirstOrDefault(t => t.Tickets.Contains(ticketId)) is { Record: { } seated })
            return Seated(seated, ticketId, playerId);
        return await ViewAsync(connection, transaction, ticketId, playerId) ?? throw new InvalidOperationException("The ticket just queued is gone.");
    }

    /// <summary>What the search has found for the member's ticket, its table seated first when its search has ended.</summary>
    public async Task<SearchAnswer> SearchAsync(Member member, string ticketId)
    {
        var view = await ViewAsync(ticketId, member.PlayerId);
        if (view is { matchId: null } && view.searchEndsAt <= time.GetUtcNow().ToUnixTimeMilliseconds())
        {
            // The slot's lock waits for another instance filling its tables: the ticket is seated by one or the other.
            await database.WriteAsync(async (connection, transaction) =>
            {
                var slot = await connection.QuerySingleOrDefaultAsync<string>("SELECT slot_id FROM match_queue WHERE ticket_id = @ticketId", new { ticketId }, transaction);
                if (slot is null) return 0;
                await LockSlotAsync(connection, transaction, slot, skipLocked: false);
                return (await FillAsync(connection, transaction, slot, time.GetUtcNow().ToUnixTimeMilliseconds())).Count;
            });
            view = await ViewAsync(ticketId, member.PlayerId);
        }
        if (view is null) return new SearchAnswer(UnknownTicket.Message, UnknownTicket.Code);
        var what = view.matchId is null ? Searching : Found;
        return new SearchAnswer(what.Message, what.Code, view);
    }

    /// <summary>
    /// Gives a waiting ticket's search up: it leaves the queue and its fee goes back as it was paid (promotional credit
    /// to promotional credit). A ticket already seated keeps its table.
    /// </summary>
    public async Task<SearchAnswer> GiveUpAsync(Member member, string ticketId)
    {
        var givenUp = await database.WriteAsync(async (connection, transaction) =>
        {
            // The wallet first, then the slot, as a join takes them.
            await Ledger.LockWalletAsync(database, connection, transaction, member.PlayerId);
            var slot = await connection.QuerySingleOrDefaultAsync<string>(
                "SELECT slot_id FROM match_queue WHERE ticket_id = @ticketId AND player_id = @player", new { ticketId, player = member.PlayerId }, transaction);
            if (slot is null) return false;
            await LockSlotAsync(connection, transaction, slot, skipLocked: false);
            if (await connection.ExecuteAsync("DELETE FROM match_queue WHERE ticket_id = @ticketId", new { ticketId }, transaction) != 1) return false;
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var paid = await connection.QueryAsync<(string Account, long Paise)>(
                """
                SELECT e.account_id, -e.amount FROM entries e JOIN transfers t ON t.id = e.transfer_id
                WHERE t.kind = 'entry-fee' AND t.reference = @ticketId AND e.amount < 0
                """, new { ticketId }, transaction);
            foreach (var (account, paise) in paid)
                await Ledger.TransferAsync(connection, transaction, "entry-refund", LedgerAccounts.House, account, paise, ticketId, now);
            await connection.ExecuteAsync("UPDATE tickets SET state = @state, settled_at = @now WHERE id = @ticketId", new { state = GivenUpState, now, ticketId }, transaction);
            return true;
        });
        if (givenUp)
        {
            log.LogInformation("Ticket {TicketId} gave its search up; its fee was paid back", ticketId);
            return new SearchAnswer(GivenUp.Message, GivenUp.Code);
        }
        return await SearchAsync(member, ticketId);
    }

    private async Task<JoinData?> ViewAsync(string ticketId, long playerId)
    {
        await using var connection = await database.OpenAsync();
        return await ViewAsync(connection, null, ticketId, playerId);
    }

    /// <summary>Seats the tables of every slot with a ticket whose search has ended; how many tables were started.</summary>
    public async Task<int> FillDueAsync(CancellationToken cancel = default)
    {
        List<string> slots;
        await using (var connection = await database.OpenAsync())
            slots = (await connection.QueryAsync<string>("SELECT DISTINCT slot_id FROM match_queue WHERE search_ends_at <= @now",
                new { now = time.GetUtcNow().ToUnixTimeMilliseconds() })).ToList();
        var started = 0;
        foreach (var slot in slots)
        {
            if (cancel.IsCancellationRequested) break;
            started += await database.WriteAsync(async (connection, transaction) =>
                await LockSlotAsync(connection, transaction, slot, skipLocked: true)
                    ? (await FillAsync(connection, transaction, slot, time.GetUtcNow().ToUnixTimeMilliseconds())).Count
                    : 0, cancel);
        }
        return started;
    }

    // The slot's row, locked for this transaction; false when another holds it and skipping was asked.
    private async Task<bool> LockSlotAsync(DbConnection connection, DbTransaction transaction, string slot, bool skipLocked)
    {
        await connection.ExecuteAsync("INSERT INTO queue_slots (slot_id) VALUES (@slot) ON CONFLICT DO NOTHING", new { slot }, transaction);
        var lockClause = database.Kind == DatabaseKind.Postgres ? skipLocked ? " FOR UPDATE SKIP LOCKED" : " FOR UPDATE" : "";
        return await connection.QuerySingleOrDefaultAsync<string>($"SELECT slot_id FROM queue_slots WHERE slot_id = @slot{lockClause}", new { slot }, transaction) is not null;
    }

    // Starts the slot's tables that are due: full ones, and the one whose oldest ticket's search has ended; each with the
    // tickets seated at it. The slot is locked.
    private async Task<List<(LiveRecord Record, string[] Tickets)>> FillAsync(DbConnection connection, DbTransaction transaction, string slot, long now)
    {
        var started = new List<(LiveRecord, string[])>();
        while (true)
        {
            var table = Tables(await WaitingAsync(connection, transaction, slot)).FirstOrDefault();
            if (table is null || table.Count < table[0].Seats && table[0].SearchEndsAt > now) return started;
            var setup = new MatchSetup(MatchKind.Cash, (int)table[0].Seats);
            var inPlay = Enumerable.Range(0, 4).Where(setup.InPlay).ToArray();
            var prizes = (await connection.QuerySingleAsync<(long, long, long, long)>(
                "SELECT prize1, prize2, prize3, prize4 FROM tickets WHERE id = @id", new { id = table[0].TicketId }, transaction));
            var persons = table.Select((w, i) => new PersonSeat(inPlay[i], w.PlayerId, w.TicketId, w.ClientSeed)).ToList();
            var record = await tables.StartAsync(connection, transaction,
                new TablePlan(table[0].TicketId, (int)table[0].Seats, (int)table[0].Minutes, [prizes.Item1, prizes.Item2, prizes.Item3, prizes.Item4], persons));
            foreach (var w in table)
                await connection.ExecuteAsync("DELETE FROM match_queue WHERE ticket_id = @TicketId", new { w.TicketId }, transaction);
            log.LogInformation("Table {MatchId} of slot {Slot}: {Persons} of {Seats} seats taken by persons", record.Id, slot, table.Count, table[0].Seats);
            started.Add((record, [.. table.Select(w => w.TicketId)]));
        }
    }

    private static async Task<List<Waiting>> WaitingAsync(DbConnection connection, DbTransaction? transaction, string slot) =>
        (await connection.QueryAsync<Waiting>(
            """
            SELECT ticket_id AS TicketId, player_id AS PlayerId, seats AS Seats, minutes AS Minutes, client_seed AS ClientSeed, search_ends_at AS SearchEndsAt
            FROM match_queue WHERE slot_id = @slot ORDER BY place
            """, new { slot }, transaction)).ToList();

    // The waiting tickets as the tables they would make now, oldest first: each table up to its seat count, and no
    // player twice at one table.
    private static IEnumerable<List<Waiting>> Tables(List<Waiting> waiting)
    {
        var left = new List<Waiting>(waiting);
        while (left.Count > 0)
        {
            var table = new List<Waiting>();
            foreach (var w in left)
                if (table.Count < left[0].Seats && w.Seats == left[0].Seats && w.Minutes == left[0].Minutes && table.All(t => t.PlayerId != w.PlayerId)) table.Add(w);
            left.RemoveAll(table.Contains);
            yield return table;
        }
    }

    // The ticket's search as its player sees it: seated, or the persons found so far; none when it is not theirs.
    private async Task<JoinData?> ViewAsync(DbConnection connection, DbTransaction? transaction, string ticketId, long playerId)
    {
        var owner = await connection.QuerySingleOrDefaultAsync<long?>("SELECT player_id FROM tickets WHERE id = @ticketId", new { ticketId }, transaction);
        if (owner != playerId) return null;
        var matchId = await connection.QuerySingleOrDefaultAsync<string>("SELECT match_id FROM match_seats WHERE ticket_id = @ticketId", new { ticketId }, transaction);
        if (matchId is not null)
        {
            var record = await records.LoadAsync(matchId, connection, transaction);
            return Seated(record!, ticketId, playerId);
        }
        var slot = await connection.QuerySingleOrDefaultAsync<(string Slot, long Ends)?>(
            "SELECT slot_id, search_ends_at FROM match_queue WHERE ticket_id = @ticketId", new { ticketId }, transaction);
        if (slot is not { } queued) return null;
        var table = Tables(await WaitingAsync(connection, transaction, queued.Slot)).First(t => t.Any(w => w.TicketId == ticketId));
        var setup = new MatchSetup(MatchKind.Cash, (int)table[0].Seats);
        var inPlay = Enumerable.Range(0, 4).Where(setup.InPlay).ToArray();
        var found = new List<SeatFace>();
        for (var i = 0; i < table.Count; i++)
        {
            var (name, avatar, uid) = await connection.QuerySingleAsync<(string, long, string)>(
                "SELECT first_name, avatar, uid FROM players WHERE id = @id", new { id = table[i].PlayerId }, transaction);
            found.Add(new SeatFace(inPlay[i], name, (int)avatar, uid, computer: false));
        }
        return new JoinData(ticketId, table[0].SearchEndsAt, [.. found]);
    }

    // Seated: the search ended when the table was, a loading bar's time before the first turn.
    private JoinData Seated(LiveRecord record, string ticketId, long playerId) => new(ticketId, record.StartsAt - (long)Math.Round(service.MatchStartSeconds * 1000),
        [.. record.Faces.Where(f => !f.computer)], record.Id, record.SeatOf(playerId), record.Faces, settings.MarkComputerSeats, record.SeedHash, record.ClientSeed, record.StartsAt);

    private sealed class Waiting
    {
        public string TicketId { get; set; } = "";
        public long PlayerId { get; set; }
        public long Seats { get; set; }
        public long Minutes { get; set; }
        public string ClientSeed { get; set; } = "";
        public long SearchEndsAt { get; set; }
    }
}
