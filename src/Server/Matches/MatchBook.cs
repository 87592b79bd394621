using System.Collections.Concurrent;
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
/// table into the ticket and queues it for a table (see <see cref="MatchQueue"/>); the live match's own result settles
/// the ticket (see <see cref="Settlement"/>). The client's report settles nothing: it is answered as agreeing with that result or not.
/// </summary>
public sealed class MatchBook(Database database, SlotCatalogue catalogue, LiveRecords records, LiveMatches live, MatchQueue queue, TimeProvider time,
    ServiceSettings settings, ServiceMeters meters, ILogger<MatchBook> log)
{
    public const string Joined = "Match joined";
    public const string Reported = "Performance Added";
    public const string Disagrees = "The report does not match the match's result";
    public const string StillPlaying = "The match is still being played";

    /// <summary>Joins a slot; without a client seed (the game before it sends one) the service draws that too.</summary>
    public async Task<(string Message, JoinData? Match)> JoinAsync(Member member, string slotId, string? clientSeed)
    {
        if (catalogue.Find(slotId) is not { } slot) return (Tickets.SlotNotAvailable, null);
        clientSeed ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var turn = _slotTurns.GetOrAdd(slot.Id, _ => new SemaphoreSlim(JoinsAtOnce, JoinsAtOnce));
        await turn.WaitAsync();
        try
        {
            return await JoinAsync(member, slot, clientSeed);
        }
        finally
        {
            turn.Release();
        }
    }

    // Joins of one slot hold its lock in the database one after another. A few at a time go on to the database (their
    // wallets' part runs side by side); the rest wait for their turn here, holding no connection meanwhile, so that a
    // crowd of joins leaves the connections to the matches being played.
    private const int JoinsAtOnce = 8;

    private readonly ConcurrentDictionary<string, SemaphoreSlim> _slotTurns = new();

    private Task<(string Message, JoinData? Match)> JoinAsync(Member member, Slot slot, string clientSeed) =>
        database.WriteAsync<(string, JoinData?)>(async (connection, transaction) =>
        {
            var now = time.GetUtcNow();
            var (refusal, balance) = await Tickets.LockAndCheckAsync(database, connection, transaction, member.PlayerId, slot, now);
            if (refusal is not null) return (refusal, null);
            var ticketId = await Tickets.BuyAsync(connection, transaction, member.PlayerId, TermsOf(slot), balance.Promotional, now, settings.MatchGraceMinutes);
            meters.MatchesStarted.Add(1);
            return (Joined, await queue.EnqueueAsync(connection, transaction, member.PlayerId, slot, ticketId, clientSeed));
        });

    /// <summary>
    /// Answers the client's report: "Performance Added" when it agrees with the service's result (settled by then),
    /// a refusal that is logged when it does not. It never pays.
    /// </summary>
    public async Task<string> ReportAsync(Member member, MatchReport report)
    {
        var record = await records.LoadAsync(report.MatchId);
        var seat = record?.SeatOf(member.PlayerId) ?? -1;
        if (record is null || seat < 0 || await SlotOfAsync(record.Id, seat) != report.SlotId) return "Unknown match";
        // The client reports 2 seats for a two-seat match and 4 for three or four, and the last place when it drops out.
        var reportedSeats = record.Seats == 2 ? 2 : 4;
        if (report.Players != reportedSeats) return "Wrong seat count for this match";
        if (report.Position < 1 || report.Position > reportedSeats) return "Place is outside the seat count";
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var match = await live.ComputeAsync(record, now);
        if (record.MatchTime(now) < match.FinalAt) return StillPlaying;
        var place = match.PlaceOf(seat);
        var prize = match.PrizeOfSeat(seat);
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
            TicketLine.Select + " WHERE t.player_id = @player AND t.state <> @givenUp AND (t.state <> 0 OR t.deadline < @now) ORDER BY t.created_at DESC, t.id DESC", new { player = member.PlayerId, now = time.GetUtcNow().ToUnixTimeMilliseconds(), givenUp = MatchQueue.GivenUpState });
        return rows.Select(t => (object)new
        {
            win = t.State == 1 && t.Prize > 0 ? 1 : 0,
            createdAt = Dates.Label(t.CreatedAt),
            amount = Money.Rupees(t.State == 1 ? t.Prize : 0),
            fee = Money.Rupees(t.Fee),
            position = t.State == 1 ? t.Position : t.Seats,
            players = t.Seats,
            gsId = t.SlotId,
            friendly = t.SlotId == Tickets.Friendly ? 1 : 0,
            matchId = t.Id,
        }).ToList();
    }

    /// <summary>What a ticket of the slot is bought for.</summary>
    public static TicketTerms TermsOf(Slot slot) =>
        new(slot.Id, Money.ToPaise(slot.EntryFee), slot.Seats, slot.Minutes, [.. slot.Prizes.Take(4).Select(Money.ToPaise)]);

    private async Task<string?> SlotOfAsync(string matchId, int seat)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT t.slot_id FROM match_seats s JOIN tickets t ON t.id = s.ticket_id WHERE s.match_id = @matchId AND s.seat = @seat", new { matchId, seat });
    }
}
