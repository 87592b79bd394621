namespace Marrowdice.Game.LiveMatch;

/// <summary>The small mark by a computer seat's name, so that nobody who pays to play takes it for a person.</summary>
public static class SeatMark
{
    public const string Computer = "⚙";

    public static string NameOf(SeatFace face, bool marked) => face.Computer && marked ? $"{face.Name} {Computer}" : face.Name;
}
