using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Home;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches;

/// <summary>
/// Match tickets: joining a playable slot pays its entry fee (from the promotional credit first) and copies its prize
/// table into the ticket; the report settles the ticket once, paying the prize of that table for the reported place
/// into the withdrawable balance. A ticket not reported by its deadline (the match length plus a grace period) counts
/// as a lost match.
/// </summary>
public sealed class MatchBook(Database database, SlotCatalogue catalogue, TimeProvider time, ServiceSettings settings, ServiceMeters meters, ILogger<MatchBook> log)
{
    public const string Joined = "Match joined";
    public const string Reported = "Performance Added";

    public async Task<(string Message, string? MatchId)> JoinAsync(Member member, string slotId)
    {
        if (catalogue.Find(slotId) is not { } slot) return ("Slot not available", null);
        var fee = Money.ToPaise(slot.EntryFee);
        return await database.WriteAsync<(string, string?)>(async (connection, transaction) =>
        {
            var balance = await Ledger.LockWalletAsync(database, connection, transaction, member.PlayerId);
            var now = time.GetUtcNow();
            var uses = await SlotAvailability.UsesAsync(connection, transaction, member.PlayerId, now, slot.Id);
            if (!SlotAvailability.Of(slot, uses.GetValueOrDefault(slot.Id) ?? new SlotUse(), now).IsPlayable) return ("Slot not available", null);
            if (balance.Total < fee) return ("Insufficient balance", null);
            var matchId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var at = now.ToUnixTimeMilliseconds();
            var deadline = (now + TimeSpan.FromMinutes(slot.Minutes + settings.MatchGraceMinutes)).ToUnixTimeMilliseconds();
            await connection.ExecuteAsync(
                """
                INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state)
                VALUES (@matchId, @player, @slot, @fee, @seats, @p1, @p2, @p3, @p4, @at, @deadline, 0)
                """,
                new
                {
                    matchId, player = member.PlayerId, slot = slot.Id, fee, seats = slot.Seats, at, deadline,
                    p1 = Money.ToPaise(slot.Prizes[0]), p2 = Money.ToPaise(slot.Prizes[1]), p3 = Money.ToPaise(slot.Prizes[2]), p4 = Money.ToPaise(slot.Prizes[3]),
                }, transaction);
            await Ledger.WalletTransferAsync(connection, transaction, "entry-fee", member.PlayerId, intoWallet: false, LedgerAccounts.House,
                fee, promotional: Math.Min(fee, balance.Promotional), matchId, at);
            meters.MatchesStarted.Add(1);
            return (Joined, matchId);
        });
    }

    /// <summary>Settles a ticket from the client's report; a ticket already settled answers as settled and changes nothing.</summary>
    public Task<string> ReportAsync(Member member, MatchReport report) => database.WriteAsync(async (connection, transaction) =>
    {
        await Ledger.LockWalletAsync(database, connection, transaction, member.PlayerId);
        var ticket = await connection.QuerySingleOrDefaultAsync<Ticket>(
            """
            SELECT id AS Id, slot_id AS SlotId, seats AS Seats, prize1 AS Prize1, prize2 AS Prize2, prize3 AS Prize3, prize4 AS Prize4,
                   deadline AS Deadline, state AS State
            FROM tickets WHERE id = @id AND player_id = @player
            """, new { id = report.MatchId, player = member.PlayerId }, transaction);
        if (ticket is null || ticket.SlotId != report.SlotId) return "Unknown match";
        if (ticket.State == 1) return Reported;
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (ticket.State == 2 || now > ticket.Deadline)
        {
            if (ticket.State == 0)
            {
                await connection.ExecuteAsync("UPDATE tickets SET state = 2, settled_at = @now WHERE id = @id", new { now, id = ticket.Id }, transaction);
                await connection.ExecuteAsync(MatchStats.CountSettled, new { player = member.PlayerId, won = 0, paid = 0L }, transaction);
                meters.MatchesSettled.Add(1);
            }
            return "Match time is over";
        }
        // The client reports 2 seats for a two-seat match and 4 for three or four, and the last place when it drops out.
        var reportedSeats = ticket.Seats == 2 ? 2 : 4;
        if (report.Players != reportedSeats) return "Wrong seat count for this match";
        if (report.Position < 1 || report.Position > reportedSeats) return "Place is outside the seat count";
        var prize = report.Position > ticket.Seats ? 0 : ticket.PrizeAt(report.Position);
        var forfeit = report.AmountPaise == 0 && !report.Win;
        if (!forfeit && (report.AmountPaise != prize || report.Win != prize > 0))
        {
            log.LogWarning("Refused report of match {MatchId}: ₹{Claimed} claimed for place {Position}, the prize is ₹{Prize}",
                ticket.Id, Money.Rupees(report.AmountPaise), report.Position, Money.Rupees(prize));
            return "Amount does not match the prize";
        }
        var paid = forfeit ? 0 : prize;
        await connection.ExecuteAsync("UPDATE tickets SET state = 1, position = @position, prize = @paid, settled_at = @now WHERE id = @id",
            new { position = report.Position, paid, now, id = ticket.Id }, transaction);
        await connection.ExecuteAsync(MatchStats.CountSettled, new { player = member.PlayerId, won = paid > 0 ? 1 : 0, paid }, transaction);
        if (paid > 0) await Ledger.TransferAsync(connection, transaction, "prize", LedgerAccounts.Prizes, LedgerAccounts.WithdrawableOf(member.PlayerId), paid, ticket.Id, now);
        meters.MatchesSettled.Add(1);
        return Reported;
    });

    /// <summary>The player's results, newest first; an unreported ticket past its deadline shows as lost.</summary>
    public async Task<IReadOnlyList<object>> HistoryAsync(Member member)
    {
        await using var connection = await database.OpenAsync();
        var rows = await connection.QueryAsync<Ticket>(
            """
            SELECT id AS Id, slot_id AS SlotId, seats AS Seats, fee AS Fee, created_at AS CreatedAt, state AS State, position AS Position, prize AS Prize
            FROM tickets WHERE player_id = @player AND (state <> 0 OR deadline < @now) ORDER BY created_at DESC, id DESC
            """, new { player = member.PlayerId, now = time.GetUtcNow().ToUnixTimeMilliseconds() });
        return rows.Select(t => (object)new
        {
            win = t.State == 1 && t.Prize > 0 ? 1 : 0,
            createdAt = Dates.Label(t.CreatedAt),
            amount = Money.Rupees(t.State == 1 ? t.Prize : 0),
            fee = Money.Rupees(t.Fee),
            position = t.State == 1 ? t.Position : t.Seats,
            players = t.Seats,
            gsId = t.SlotId,
            matchId = t.Id,
        }).ToList();
    }

    private sealed class Ticket
    {
        public string Id { get; set; } = "";
        public string SlotId { get; set; } = "";
        public long Seats { get; set; }
        public long Fee { get; set; }
        public long Prize1 { get; set; }
        public long Prize2 { get; set; }
        public long Prize3 { get; set; }
        public long Prize4 { get; set; }
        public long Deadline { get; set; }
        public long State { get; set; }
        public long CreatedAt { get; set; }
        public long? Position { get; set; }
        public long Prize { get; set; }

        public long PrizeAt(int place) => place switch { 1 => Prize1, 2 => Prize2, 3 => Prize3, _ => Prize4 };
    }
}
