namespace Marrowdice.Server.Matches;

/// <summary>
/// A player's games played, games won (a prize above 0) and lifetime winnings, from the tickets: a ticket still
/// unreported past its deadline counts as a lost game.
/// </summary>
public static class MatchStats
{
    /// <summary>One row (Games, Won, Winnings in paise), with parameters @playerId and @now.</summary>
    public const string Sql =
        """
        SELECT COUNT(*) AS Games,
               COALESCE(SUM(CASE WHEN state = 1 AND prize > 0 THEN 1 ELSE 0 END), 0) AS Won,
               COALESCE(SUM(CASE WHEN state = 1 THEN prize ELSE 0 END), 0) AS Winnings
        FROM tickets WHERE player_id = @playerId AND (state <> 0 OR deadline < @now)
        """;
}
