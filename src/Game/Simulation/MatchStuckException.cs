namespace Marrowdice.Game.Simulation;

/// <summary>A simulated match that did not reach its results within the game-time limit: a freeze in the rules.</summary>
public sealed class MatchStuckException(int match, double limitSeconds)
    : Exception($"match {match} ran past {limitSeconds} game seconds without reaching its results; it is stuck.");
