namespace Marrowdice.Game.Board;

// Each piece object is of its colour's class; the classes add nothing to PlayerPiece.
public sealed class YellowPlayerPiece : PlayerPiece;
public sealed class GreenPlayerPiece : PlayerPiece;
public sealed class BluePlayerPiece : PlayerPiece;
public sealed class RedPlayerPiece : PlayerPiece;
