namespace Marrowdice.Server.Home;

/// <summary>One lobby slot of the catalogue: its fee, length, seats, prize for places 1 to 4 (rupees), plays per day and cool-down.</summary>
public sealed record Slot(string Id, decimal EntryFee, int Minutes, int Seats, decimal[] Prizes, int PlaysPerDay, int CoolDownMinutes);
