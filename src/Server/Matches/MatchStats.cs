namespace Marrowdice.Server.Matches;

/// <summary>
/// A player's games played, games won (a prize above 0) and lifetime winnings, from the tickets: a ticket still
/// unreported past its deadline counts as a lost game.
/// </summary>
public static class MatchStats
{
    /// <summary>The three as columns Games, Won and Winnings (paise) of a query over players "p", with parameter @now.</summary>
    public const string Columns =
        """
        (SELECT COUNT(*) FROM tickets t WHERE t.player_id = p.id AND (t.state <> 0 OR t.deadline < @now)) AS Games,
        (SELECT COUNT(*) FROM tickets t WHERE t.player_id = p.id AND t.state = 1 AND t.prize > 0) AS Won,
        (SELECT COALESCE(SUM(t.prize), 0) FROM tickets t WHERE t.player_id = p.id AND t.state = 1) AS Winnings
        """;
}
