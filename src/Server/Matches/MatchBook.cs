using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Rules;
using Marrowdice.Server.Home;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches;

/// <summary>
/// Match tickets: joining a playable slot pays its entry fee (from the promotional credit first), copies its prize
/// table into the ticket and starts the live match on the service, whose own result settles the ticket (see
/// <see cref="Settlement"/>). The client's report settles nothing: it is answered as agreeing with that result or not.
/// </summary>
public sealed class MatchBook(Database database, SlotCatalogue catalogue, LiveRecords records, LiveMatches live, TimeProvider time,
    ServiceSettings settings, ServiceMeters meters, ILogger<MatchBook> log)
{
    public const string Joined = "Match joined";
    public const string Reported = "Performance Added";
    public const string Disagrees = "The report does not match the match's result";
    public const string StillPlaying = "The match is still being played";

    /// <summary>Joins a slot; without a client seed (the game before it sends one) the service draws that too.</summary>
    public async Task<(string Message, JoinData? Match)> JoinAsync(Member member, string slotId, string? clientSeed)
    {
        if (catalogue.Find(slotId) is not { } slot) return ("Slot not available", null);
        var fee = Money.ToPaise(slot.EntryFee);
        clientSeed ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return await database.WriteAsync<(string, JoinData?)>(async (connection, transaction) =>
        {
            var balance = await Ledger.LockWalletAsync(database, connection, transaction, member.PlayerId);
            var now = time.GetUtcNow();
            var uses = await SlotAvailability.UsesAsync(connection, transaction, member.PlayerId, now, slot.Id);
            if (!SlotAvailability.Of(slot, uses.GetValueOrDefault(slot.Id) ?? new SlotUse(), now).IsPlayable) return ("Slot not available", null);
            if (balance.Total < fee) return ("Insufficient balance", null);
            var matchId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var at = now.ToUnixTimeMilliseconds();
            var deadline = (now + TimeSpan.FromMinutes(slot.Minutes + settings.MatchGraceMinutes)).ToUnixTimeMilliseconds();
            long[] prizes = [.. slot.Prizes.Take(4).Select(Money.ToPaise)];
            await connection.ExecuteAsync(
                """
                INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state)
                VALUES (@matchId, @player, @slot, @fee, @seats, @p1, @p2, @p3, @p4, @at, @deadline, 0)
                """,
                new { matchId, player = member.PlayerId, slot = slot.Id, fee, seats = slot.Seats, at, deadline, p1 = prizes[0], p2 = prizes[1], p3 = prizes[2], p4 = prizes[3] },
                transaction);
            await Ledger.WalletTransferAsync(connection, transaction, "entry-fee", member.PlayerId, intoWallet: false, LedgerAccounts.House,
                fee, promotional: Math.Min(fee, balance.Promotional), matchId, at);
            meters.MatchesStarted.Add(1);
            var record = await StartAsync(connection, transaction, member, slot, matchId, prizes, clientSeed, at);
            return (Joined, new JoinData(matchId, record.Faces, record.SeedHash, record.StartsAt));
        });
    }

    /// <summary>
    /// Answers the client's report: "Performance Added" when it agrees with the service's result (settled by then),
    /// a refusal that is logged when it does not. It never pays.
    /// </summary>
    public async Task<string> ReportAsync(Member member, MatchReport report)
    {
        var record = await records.LoadAsync(report.MatchId);
        if (record is null || record.PlayerId != member.PlayerId || await SlotOfAsync(record.Id) != report.SlotId) return "Unknown match";
        // The client reports 2 seats for a two-seat match and 4 for three or four, and the last place when it drops out.
        var reportedSeats = record.Seats == 2 ? 2 : 4;
        if (report.Players != reportedSeats) return "Wrong seat count for this match";
        if (report.Position < 1 || report.Position > reportedSeats) return "Place is outside the seat count";
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var match = await live.ComputeAsync(record, now);
        if (record.MatchTime(now) < match.FinalAt) return StillPlaying;
        var place = match.PlayerPlace();
        var prize = match.PrizeOfSeat(0);
        var samePrize = report.AmountPaise == prize && report.Win == prize > 0;
        var forfeit = report.AmountPaise == 0 && !report.Win && prize == 0;
        if (samePrize && (report.Position == place || forfeit)) return Reported;
        log.LogWarning("Refused report of match {MatchId}: place {Position} and ₹{Claimed} reported, the match's result is place {Place} and ₹{Prize}",
            record.Id, report.Position, Money.Rupees(report.AmountPaise), place, Money.Rupees(prize));
        return Disagrees;
    }

    /// <summary>The player's results, newest first; an unreported ticket past its deadline shows as lost.</summary>
    public async Task<IReadOnlyList<object>> HistoryAsync(Member member)
    {
        await using var connection = await database.OpenAsync();
        var rows = await connection.QueryAsync<TicketLine>(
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

    private async Task<LiveRecord> StartAsync(DbConnection connection, DbTransaction transaction, Member member, Slot slot, string matchId,
        long[] prizes, string clientSeed, long at)
    {
        var player = await connection.QuerySingleAsync<(string Name, long Avatar, string Uid)>(
            "SELECT first_name, avatar, uid FROM players WHERE id = @id", new { id = member.PlayerId }, transaction);
        var setup = new MatchSetup(MatchKind.Cash, slot.Seats, slot.Minutes);
        var faces = ComputerSeats.Draw(setup, new SeatFace(0, player.Name, (int)player.Avatar, player.Uid, computer: false), settings.AvatarCount);
        var startsAt = at + (long)Math.Round(settings.MatchStartSeconds * 1000);
        var record = new LiveRecord(matchId, member.PlayerId, slot.Seats, slot.Minutes, faces, RandomNumberGenerator.GetBytes(CheckedDice.SeedBytes),
            clientSeed, startsAt, prizes, [], Settled: false);
        await LiveRecords.CreateAsync(connection, transaction, record, startsAt + Sweep.RecheckMs);
        return record;
    }

    private async Task<string?> SlotOfAsync(string matchId)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>("SELECT slot_id FROM tickets WHERE id = @matchId", new { matchId });
    }
}
