namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// The small mark by a computer seat's name, so that nobody who pays to play takes it for a person; it goes before the
/// name, which a seat panel may shorten.
/// </summary>
public static class SeatMark
{
    public const string Computer = "⚙";

    public static string NameOf(SeatFace face, bool marked) => face.Computer && marked ? $"{Computer} {face.Name}" : face.Name;
}
