namespace Marrowdice.Server.Matches;

/// <summary>A match ticket as the history and the operator console read it.</summary>
public sealed class TicketLine
{
    public string Id { get; set; } = "";
    public string SlotId { get; set; } = "";
    public long Seats { get; set; }
    public long Fee { get; set; }
    public long CreatedAt { get; set; }
    public long State { get; set; }
    public long? Position { get; set; }
    public long Prize { get; set; }
}
