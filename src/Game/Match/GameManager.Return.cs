namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>
    /// A match taken up where it stands (the game was closed meanwhile): the seat's turns missed while nobody watched
    /// take their markers off, and the last one drops the seat, as they would have in the scene.
    /// </summary>
    public void CountMissedTurns(int seat, int missed)
    {
        var markers = MarkersOf(seat);
        for (var i = 0; i < missed && markers is { ChildCount: > 0 }; i++)
        {
            RemoveFirstMarker(markers);
            if (markers.ChildCount == 0 && playingWithBots) Drop(seat);
        }
    }
}
