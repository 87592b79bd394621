using System.Data.Common;
using Dapper;

namespace Marrowdice.Server.Home;

/// <summary>
/// Whether a slot is playable for one player now: "active" 1 when it is; "active1" 0 when today's plays are used
/// up (days in UTC); otherwise the cool-down left, in whole seconds and never 0 (a 0 would make the client ask again
/// at once, for ever).
/// </summary>
public sealed record SlotAvailability(int Active, int Active1, long ReminTime)
{
    public static readonly SlotAvailability Playable = new(1, 1, 0);

    public bool IsPlayable => Active == 1;

    public static SlotAvailability Of(Slot slot, SlotUse use, DateTimeOffset now)
    {
        if (use.Today >= slot.PlaysPerDay) return new(0, 0, 0);
        var ready = DateTimeOffset.FromUnixTimeMilliseconds(use.Last) + TimeSpan.FromMinutes(slot.CoolDownMinutes);
        if (use.Last == 0 || ready <= now) return Playable;
        return new(0, 1, Math.Max(1, (long)Math.Ceiling((ready - now).TotalSeconds)));
    }

    /// <summary>How often the player joined each slot today, and when last, by slot id (a search given up counts for nothing).</summary>
    public static async Task<Dictionary<string, SlotUse>> UsesAsync(DbConnection connection, DbTransaction? transaction, long playerId,
        DateTimeOffset now, string? slotId = null)
    {
        var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var rows = await connection.QueryAsync<SlotUse>(
            $"""
            SELECT slot_id AS SlotId, COALESCE(SUM(CASE WHEN created_at >= @dayStart THEN 1 ELSE 0 END), 0) AS Today,
                   MAX(created_at) AS Last
            FROM tickets WHERE player_id = @playerId AND state <> @givenUp{(slotId is null ? "" : " AND slot_id = @slotId")} GROUP BY slot_id
            """, new { playerId, dayStart, slotId, givenUp = Matches.Live.MatchQueue.GivenUpState }, transaction);
        return rows.ToDictionary(r => r.SlotId);
    }
}

/// <summary>One player's use of one slot.</summary>
public sealed class SlotUse
{
    public string SlotId { get; set; } = "";
    public long Today { get; set; }
    public long Last { get; set; }
}
