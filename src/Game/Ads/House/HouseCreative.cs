namespace Marrowdice.Game.Ads.House;

/// <summary>
/// One of the game's own promotions: a picture, a headline, a short line, the call to action and the address a tap
/// opens. With a picture address set the picture is downloaded at load time, and a failed download fails the load.
/// A line that speaks of the match is told for the number of seats of the match it stands before.
/// </summary>
public sealed record HouseCreative(string Id, string Headline, string Line, string CallToAction, string Address,
    Func<Sprite> Picture, string? PictureUrl = null, Func<int, string>? LineBySeats = null)
{
    /// <summary>The line for a match of that many seats.</summary>
    public string LineFor(int seats) => LineBySeats?.Invoke(seats) ?? Line;
}
