namespace Marrowdice.Server.Matches;

/// <summary>A match ticket as the history and the operator console read it.</summary>
public sealed class TicketLine
{
    /// <summary>The query's head that reads ticket lines (tickets as t), each named by its match.</summary>
    public const string Select =
        """
        SELECT COALESCE(s.match_id, t.id) AS Id, t.slot_id AS SlotId, t.seats AS Seats, t.fee AS Fee, t.created_at AS CreatedAt, t.state AS State,
               t.position AS Position, t.prize AS Prize
        FROM tickets t LEFT JOIN match_seats s ON s.ticket_id = t.id
        """;

    public string Id { get; set; } = "";
    public string SlotId { get; set; } = "";
    public long Seats { get; set; }
    public long Fee { get; set; }
    public long CreatedAt { get; set; }
    public long State { get; set; }
    public long? Position { get; set; }
    public long Prize { get; set; }
}
