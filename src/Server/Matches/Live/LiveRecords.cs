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

    private const string NewerSql =
        "SELECT seq, at_ms, seat, kind, piece FROM match_inputs WHERE match_id = @matchId AND seq > @last ORDER BY seq";

    private static readonly HotStatement Newer = new(NewerSql, "matchId", "last");

    // One statement, so that it costs the database one insert: nothing lands on a settled match, and on PostgreSQL the
    // shared lock waits for a settlement under way, which then sees the match settled.
    private readonly HotStatement _append = new(
        $"""
        INSERT INTO match_inputs (match_id, seq, at_ms, seat, kind, piece)
        SELECT id, @seq, @at, @seat, @kind, @piece FROM live_matches WHERE id = @matchId AND settled = 0{(database.Kind == DatabaseKind.Postgres ? " FOR SHARE" : "")}
        """, "matchId", "seq", "at", "seat", "kind", "piece");

    /// <summary>
    /// The record as the database has it now, or none when there is no such match; in the caller's transaction when
    /// given one (its locks held), otherwise as one read of the hot paths.
    /// </summary>
    public async Task<LiveRecord?> LoadAsync(string matchId, DbConnection? connection = null, DbTransaction? transaction = null)
    {
        if (cache.TryGetValue(matchId, out LiveRecord? known) && known!.Settled) return known;
        var record = known;
        if (record is null)
        {
            await using var own = connection is null ? await database.OpenAsync() : null;
            record = await ReadSetupAsync(connection ?? own!, transaction, matchId);
            if (record is null) return null;
        }
        var newer = connection is null
            ? await database.QueryRowsAsync(Newer, [matchId, record.LastSeq], ReadInput)
            : await NewerInAsync(connection, transaction, matchId, record.LastSeq);
        if (newer.Count == 0 && known is not null) return known;
        if (newer.Count > 0) record = record with { Inputs = [.. record.Inputs, .. newer] };
        Remember(record);
        return record;
    }

    /// <summary>The record as this instance last saw it, or none when it holds none in memory.</summary>
    public LiveRecord? Cached(string matchId) => cache.TryGetValue(matchId, out LiveRecord? known) ? known : null;

    /// <summary>Appends an accepted input; false when another request took that number first, or the match is settled.</summary>
    public async Task<bool> AppendAsync(string matchId, RecordedInput input)
    {
        try
        {
            return await database.ExecuteAsync(_append, [matchId, input.Seq, input.AtMs, (long)input.Seat, (long)input.Kind, (long)input.Piece]) == 1;
        }
        catch (Exception e) when (Database.IsConstraintViolation(e))
        {
            return false;
        }
    }

    private static readonly HotStatement PutOff = new(
        """
        UPDATE live_matches SET check_at = @at
        WHERE id = @matchId AND settled = 0 AND NOT EXISTS (SELECT 1 FROM match_inputs WHERE match_id = @matchId AND seq > @last)
        """, "at", "matchId", "last");

    /// <summary>Sets the sweep's next look at a match, as its record stood at that input; false when it has taken a newer one, or is settled.</summary>
    public async Task<bool> PutOffLookAsync(string matchId, long atMs, long lastSeq) =>
        await database.ExecuteAsync(PutOff, [atMs, matchId, lastSeq]) == 1;

    private static readonly HotStatement BringForward = new(
        "UPDATE live_matches SET check_at = @at WHERE id = @matchId AND settled = 0 AND check_at > @at", "at", "matchId");

    /// <summary>Brings the sweep's next look at a match forward to a moment, when it comes later.</summary>
    public async Task BringLookForwardAsync(string matchId, long atMs) => await database.ExecuteAsync(BringForward, [atMs, matchId]);

    private static async Task<List<RecordedInput>> NewerInAsync(DbConnection connection, DbTransaction? transaction, string matchId, long last)
    {
        var newer = new List<RecordedInput>();
        await using var rows = await connection.ExecuteReaderAsync(NewerSql, new { matchId, last }, transaction);
        while (await rows.ReadAsync()) newer.Add(ReadInput(rows));
        return newer;
    }

    private static RecordedInput ReadInput(DbDataReader row) =>
        new(row.GetInt64(0), row.GetInt64(1), (int)row.GetInt64(2), (RecordedKind)row.GetInt64(3), (int)row.GetInt64(4));

    /// <summary>Writes a new match's record: its setup, and each person's seat with the ticket it was bought with.</summary>
    public static async Task CreateAsync(DbConnection connection, DbTransaction transaction, LiveRecord record, IReadOnlyDictionary<int, string> tickets, long checkAt)
    {
        await connection.ExecuteAsync(
            """
            INSERT INTO live_matches (id, player_id, seats, minutes, seat_faces, seed, client_seed, starts_at, check_at)
            VALUES (@Id, @player, @Seats, @Minutes, @faces, @seed, @ClientSeed, @StartsAt, @checkAt)
            """,
            new
            {
                record.Id, player = record.Players[record.PersonSeats.First()], record.Seats, record.Minutes,
                faces = JsonSerializer.Serialize(record.Faces, LiveJson.Default.SeatFaceArray), seed = Convert.ToHexStringLower(record.Seed),
                record.ClientSeed, record.StartsAt, checkAt,
            }, transaction);
        foreach (var seat in record.PersonSeats)
            await connection.ExecuteAsync("INSERT INTO match_seats (match_id, seat, player_id, ticket_id) VALUES (@Id, @seat, @player, @ticket)",
                new { record.Id, seat, player = record.Players[seat], ticket = tickets[seat] }, transaction);
    }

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
            SELECT m.id AS Id, m.seats AS Seats, m.minutes AS Minutes, m.seat_faces AS Faces, m.seed AS Seed,
                   m.client_seed AS ClientSeed, m.starts_at AS StartsAt, m.settled AS Settled,
                   t.prize1 AS Prize1, t.prize2 AS Prize2, t.prize3 AS Prize3, t.prize4 AS Prize4
            FROM live_matches m JOIN tickets t ON t.id = m.id WHERE m.id = @matchId
            """, new { matchId }, transaction);
        if (row is null) return null;
        var players = new long[4];
        foreach (var (seat, player) in await connection.QueryAsync<(long, long)>(
            "SELECT seat, player_id FROM match_seats WHERE match_id = @matchId", new { matchId }, transaction))
            players[seat] = player;
        return row.ToRecord(players);
    }

    private sealed class SetupRow
    {
        public string Id { get; set; } = "";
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

        public LiveRecord ToRecord(long[] players) => new(Id, players, (int)Seats, (int)Minutes, JsonSerializer.Deserialize(Faces, LiveJson.Default.SeatFaceArray)!,
            Convert.FromHexString(Seed), ClientSeed, StartsAt, [Prize1, Prize2, Prize3, Prize4], [], Settled != 0);
    }
}
