namespace Marrowdice.Game.Simulation;

/// <summary>Each seat's score as its panel shows it (0 for a seat not in play).</summary>
public readonly record struct SeatScores(int Seat0, int Seat1, int Seat2, int Seat3)
{
    public int this[int seat] => seat switch { 0 => Seat0, 1 => Seat1, 2 => Seat2, _ => Seat3 };
}
