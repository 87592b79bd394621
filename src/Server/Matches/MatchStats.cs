using System.Data.Common;
using Dapper;

namespace Marrowdice.Server.Matches;

/// <summary>
/// A player's games played, games won (a prize above 0) and lifetime winnings, from the tickets: a ticket still
/// unreported past its deadline counts as a lost game.
/// </summary>
public sealed class MatchStats
{
    public long Games { get; set; }
    public long Won { get; set; }
    public long Winnings { get; set; }

    public static Task<MatchStats> OfAsync(DbConnection connection, long playerId, long now) =>
        connection.QuerySingleAsync<MatchStats>(
            """
            SELECT COUNT(*) AS Games,
                   COALESCE(SUM(CASE WHEN state = 1 AND prize > 0 THEN 1 ELSE 0 END), 0) AS Won,
                   COALESCE(SUM(CASE WHEN state = 1 THEN prize ELSE 0 END), 0) AS Winnings
            FROM tickets WHERE player_id = @playerId AND (state <> 0 OR deadline < @now)
            """, new { playerId, now });
}
