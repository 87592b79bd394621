namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// The service's seats as the player's scene shows them, turned so that the player's own seat is the scene's seat 0
/// (yellow, at the bottom left), whichever seat the service gave them. A quarter turn of the board maps every square,
/// path and capture onto another, so the match plays the same turned.
/// </summary>
public readonly record struct SeatView(int Own)
{
    public int Shown(int serviceSeat) => (serviceSeat - Own + 4) % 4;

    public int OfService(int shownSeat) => (shownSeat + Own) % 4;

    /// <summary>A piece (seat × 4 + k) as the scene shows it; -1 stays -1.</summary>
    public int ShownPiece(int piece) => piece < 0 ? piece : Shown(piece / 4) * 4 + piece % 4;
}
