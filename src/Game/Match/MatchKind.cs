namespace Marrowdice.Game.Match;

/// <summary>The three kinds of match: passed from hand to hand, against computer seats, and bought from the lobby.</summary>
public enum MatchKind { Local, Computer, Cash }
