using System.Data.Common;
using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Pays a live match from the service's own result, once: the match row is locked first, then every person's wallet
/// in the order of their ids (the sweep takes them in the same order), the record is read again under the lock, and
/// each person's ticket, counts and prize are written in the same transaction.
/// </summary>
public sealed class Settlement(Database database, LiveRecords records, TimeProvider time, ServiceMeters meters, ILogger<Settlement> log)
{
    /// <summary>Settles the match when its result is final; false when it is not, or was settled already.</summary>
    public Task<bool> SettleAsync(string matchId) => database.WriteAsync((connection, transaction) => SettleAsync(connection, transaction, matchId));

    /// <summary>The same, in the caller's transaction, which must not have locked the wallet yet.</summary>
    public async Task<bool> SettleAsync(DbConnection connection, DbTransaction transaction, string matchId)
    {
        var settled = await connection.ExecuteScalarAsync<long?>($"SELECT settled FROM live_matches WHERE id = @matchId{database.ForUpdate}", new { matchId }, transaction);
        if (settled != 0)
        {
            if (settled == 1) records.MarkSettled(matchId);
            return false;
        }
        var record = await records.LoadAsync(matchId, connection, transaction);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var match = LiveMatch.Compute(record!, record!.MatchTime(now));
        if (record.MatchTime(now) < match.FinalAt)
        {
            // Not final yet: the next request carries on from this timeline.
            match.Release();
            return false;
        }
        var seats = (await connection.QueryAsync<(long Seat, long Player, string Ticket, string Slot)>(
            "SELECT s.seat, s.player_id, s.ticket_id, t.slot_id FROM match_seats s JOIN tickets t ON t.id = s.ticket_id WHERE s.match_id = @matchId",
            new { matchId }, transaction)).OrderBy(s => s.Player).ToList();
        foreach (var seat in seats) await Ledger.LockWalletAsync(database, connection, transaction, seat.Player);
        foreach (var (seat, player, ticketId, slot) in seats)
        {
            var place = match.PlaceOf((int)seat);
            var prize = match.PrizeOfSeat((int)seat);
            var ticket = await connection.ExecuteAsync(
                "UPDATE tickets SET state = 1, position = @place, prize = @prize, settled_at = @now WHERE id = @ticketId AND state = 0",
                new { place, prize, now, ticketId }, transaction);
            if (ticket != 1) continue;
            // A free room's match is a friendly one: it shows in the history and counts for nothing.
            if (slot != Tickets.Friendly) await connection.ExecuteAsync(MatchStats.CountSettled, new { player, won = prize > 0 ? 1 : 0, paid = prize }, transaction);
            if (prize > 0) await Ledger.TransferAsync(connection, transaction, "prize", LedgerAccounts.Prizes, LedgerAccounts.WithdrawableOf(player), prize, matchId, now);
            log.LogInformation("Settled seat {Seat} of match {MatchId}: {Ending}, place {Place} of {Seats}, prize ₹{Prize}",
                seat, matchId, match.Ending, place, record.Seats, Money.Rupees(prize));
        }
        meters.MatchesSettled.Add(1);
        await connection.ExecuteAsync("UPDATE live_matches SET settled = 1 WHERE id = @matchId", new { matchId }, transaction);
        records.Remember(record with { Settled = true });
        return true;
    }
}
