using System.Data.Common;
using System.Text.Json;
using Dapper;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.Caching.Memory;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Reads and writes live match records. A record's setup never changes and its inputs are only ever appended, so a
/// copy kept in memory is brought up to date by reading the inputs after its last one; the database stays the truth.
/// </summary>
public sealed class LiveRecords(Database database, IMemoryCache cache)
{
    private static readonly MemoryCacheEntryOptions Kept = new() { SlidingExpiration = TimeSpan.FromMinutes(10), Size = 1 };

    /// <summary>The record as the database has it now, or none when there is no such match.</summary>
    public async Task<LiveRecord?> LoadAsync(string matchId, DbConnection? connection = null, DbTransaction? transaction = null)
    {
        if (cache.TryGetValue(matchId, out LiveRecord? known) && known!.Settled) return known;
        var own = connection is null ? await database.OpenAsync() : null;
        try
        {
            var db = connection ?? own!;
            var record = known ?? await ReadSetupAsync(db, transaction, matchId);
            if (record is null) return null;
            var newer = (await db.QueryAsync<InputRow>(
                "SELECT seq AS Seq, at_ms AS AtMs, seat AS Seat, kind AS Kind, piece AS Piece FROM match_inputs WHERE match_id = @matchId AND seq > @last ORDER BY seq",
                new { matchId, last = record.LastSeq }, transaction)).ToList();
            if (newer.Count > 0) record = record with { Inputs = [.. record.Inputs, .. newer.Select(r => r.ToInput())] };
            Remember(record);
            return record;
        }
        finally
        {
            if (own is not null) await own.DisposeAsync();
        }
    }

    /// <summary>Appends an accepted input; false when another request took that number first.</summary>
    public static async Task<bool> AppendAsync(DbConnection connection, DbTransaction transaction, string matchId, RecordedInput input)
    {
        try
        {
            await connection.ExecuteAsync(
                "INSERT INTO match_inputs (match_id, seq, at_ms, seat, kind, piece) VALUES (@matchId, @Seq, @AtMs, @Seat, @kind, @Piece)",
                new { matchId, input.Seq, input.AtMs, input.Seat, kind = (long)input.Kind, input.Piece }, transaction);
            return true;
        }
        catch (Exception e) when (Database.IsConstraintViolation(e))
        {
            return false;
        }
    }

    public static Task CreateAsync(DbConnection connection, DbTransaction transaction, LiveRecord record, long checkAt) => connection.ExecuteAsync(
        """
        INSERT INTO live_matches (id, player_id, seats, minutes, seat_faces, seed, client_seed, starts_at, check_at)
        VALUES (@Id, @PlayerId, @Seats, @Minutes, @faces, @seed, @ClientSeed, @StartsAt, @checkAt)
        """,
        new
        {
            record.Id, record.PlayerId, record.Seats, record.Minutes, faces = JsonSerializer.Serialize(record.Faces, LiveJson.Default.SeatFaceArray),
            seed = Convert.ToHexStringLower(record.Seed), record.ClientSeed, record.StartsAt, checkAt,
        }, transaction);

    public void Remember(LiveRecord record) => cache.Set(record.Id, record, Kept);

    /// <summary>The match was found settled, here or by another instance: a kept copy says so from now on.</summary>
    public void MarkSettled(string matchId)
    {
        if (cache.TryGetValue(matchId, out LiveRecord? known) && !known!.Settled) Remember(known with { Settled = true });
    }

    private static async Task<LiveRecord?> ReadSetupAsync(DbConnection connection, DbTransaction? transaction, string matchId)
    {
        var row = await connection.QuerySingleOrDefaultAsync<SetupRow>(
            """
            SELECT m.id AS Id, m.player_id AS PlayerId, m.seats AS Seats, m.minutes AS Minutes, m.seat_faces AS Faces, m.seed AS Seed,
                   m.client_seed AS ClientSeed, m.starts_at AS StartsAt, m.settled AS Settled,
                   t.prize1 AS Prize1, t.prize2 AS Prize2, t.prize3 AS Prize3, t.prize4 AS Prize4
            FROM live_matches m JOIN tickets t ON t.id = m.id WHERE m.id = @matchId
            """, new { matchId }, transaction);
        return row?.ToRecord();
    }

    private sealed class SetupRow
    {
        public string Id { get; set; } = "";
        public long PlayerId { get; set; }
        public long Seats { get; set; }
        public long Minutes { get; set; }
        public string Faces { get; set; } = "";
        public string Seed { get; set; } = "";
        public string ClientSeed { get; set; } = "";
        public long StartsAt { get; set; }
        public long Settled { get; set; }
        public long Prize1 { get; set; }
        public long Prize2 { get; set; }
        public long Prize3 { get; set; }
        public long Prize4 { get; set; }

        public LiveRecord ToRecord() => new(Id, PlayerId, (int)Seats, (int)Minutes, JsonSerializer.Deserialize(Faces, LiveJson.Default.SeatFaceArray)!,
            Convert.FromHexString(Seed), ClientSeed, StartsAt, [Prize1, Prize2, Prize3, Prize4], [], Settled != 0);
    }

    private sealed class InputRow
    {
        public long Seq { get; set; }
        public long AtMs { get; set; }
        public long Seat { get; set; }
        public long Kind { get; set; }
        public long Piece { get; set; }

        public RecordedInput ToInput() => new(Seq, AtMs, (int)Seat, (RecordedKind)Kind, (int)Piece);
    }
}
