using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Rules;

namespace Marrowdice.Server.Matches.Live;

/// <summary>A person's seat at a new table: the player, the ticket bought for it, and the client seed their game sent.</summary>
public sealed record PersonSeat(int Seat, long PlayerId, string TicketId, string ClientSeed);

/// <summary>
/// A table to start: its match id (one of its persons' ticket ids), its seat count (2, 3 or 4), length in minutes,
/// prizes in paise (1st first) and its persons' seats; every other seat in play is the computer's.
/// </summary>
public sealed record TablePlan(string MatchId, int Seats, int Minutes, long[] PrizesPaise, IReadOnlyList<PersonSeat> Persons);

/// <summary>
/// Starts live matches: the persons' faces from their profiles, the computer seats' drawn, the service's secret seed,
/// and the first turn a loading bar's time after now. The dice's client seed is the persons' client seeds joined by
/// "." in seat order, so that each person's own seed is part of every roll.
/// </summary>
public sealed class LiveTables(ServiceSettings settings, TimeProvider time)
{
    /// <summary>Writes the table's record in the caller's transaction; the match can be played from its start on.</summary>
    public async Task<LiveRecord> StartAsync(DbConnection connection, DbTransaction transaction, TablePlan plan)
    {
        var persons = plan.Persons.OrderBy(p => p.Seat).ToList();
        var setup = new MatchSetup(MatchKind.Cash, plan.Seats, plan.Minutes);
        if (persons.Count == 0 || persons.Any(p => !setup.InPlay(p.Seat)) || persons.Select(p => p.Seat).Distinct().Count() != persons.Count)
            throw new ArgumentException("A table needs at least one person, each on a seat in play of their own.", nameof(plan));
        var faces = new Dictionary<int, SeatFace>();
        var players = new long[4];
        foreach (var person in persons)
        {
            var (name, avatar, uid) = await connection.QuerySingleAsync<(string, long, string)>(
                "SELECT first_name, avatar, uid FROM players WHERE id = @id", new { id = person.PlayerId }, transaction);
            faces[person.Seat] = new SeatFace(person.Seat, name, (int)avatar, uid, computer: false);
            players[person.Seat] = person.PlayerId;
        }
        var startsAt = time.GetUtcNow().ToUnixTimeMilliseconds() + (long)Math.Round(settings.MatchStartSeconds * 1000);
        var record = new LiveRecord(plan.MatchId, players, plan.Seats, plan.Minutes, ComputerSeats.Draw(setup, faces, settings.AvatarCount),
            RandomNumberGenerator.GetBytes(CheckedDice.SeedBytes), string.Join('.', persons.Select(p => p.ClientSeed)), startsAt,
            [.. plan.PrizesPaise.Concat(new long[4]).Take(4)], [], Settled: false);
        await LiveRecords.CreateAsync(connection, transaction, record, persons.ToDictionary(p => p.Seat, p => p.TicketId), record.UnixMs(LiveMatch.FinalIfNobodyActs(record)));
        return record;
    }
}
