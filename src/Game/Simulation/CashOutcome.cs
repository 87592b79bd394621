namespace Marrowdice.Game.Simulation;

/// <summary>What a cash match adds to its outcome: how it ended, the missed turns of every seat, the scores.</summary>
public sealed record CashOutcome(CashEnd End, int Misses, SeatScores Scores);
