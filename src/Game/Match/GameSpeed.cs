namespace Marrowdice.Game.Match;

/// <summary>How fast offline matches play: normal, fast (1.5x) or faster (2x).</summary>
public enum GameSpeed { Normal, Fast, Faster }
