namespace Marrowdice.Rules;

/// <summary>The three kinds of match: pass-and-play, against computer seats, and a cash match against the clock.</summary>
public enum MatchKind : byte { Local, Computer, Cash }
