namespace Marrowdice.Server.Matches;

/// <summary>
/// A player's games played, games won (a prize above 0) and lifetime winnings. Settling a ticket counts it on the
/// player's row; a ticket still unreported past its deadline counts as a lost game until then. A free room's
/// (friendly) match counts for none of them.
/// </summary>
public static class MatchStats
{
    /// <summary>The three as columns Games, Won and Winnings (paise) of a query over players "p", with parameter @now.</summary>
    public const string Columns =
        """
        p.games_settled + (SELECT COUNT(*) FROM tickets t WHERE t.player_id = p.id AND t.state = 0 AND t.deadline < @now AND t.slot_id <> '') AS Games,
        p.games_won AS Won, p.winnings AS Winnings
        """;

    /// <summary>Counts a settled ticket on its player (parameters @player, @won (0 or 1), @paid).</summary>
    public const string CountSettled =
        "UPDATE players SET games_settled = games_settled + 1, games_won = games_won + @won, winnings = winnings + @paid WHERE id = @player";
}
