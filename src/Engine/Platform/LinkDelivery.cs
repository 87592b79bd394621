namespace Marrowdice.Engine.Platform;

/// <summary>What became of a second launch's link (<see cref="LinkHandOver.Send"/>).</summary>
public enum LinkDelivery
{
    /// <summary>No window of the game listens: the launch opens its own.</summary>
    NoWindow,

    /// <summary>The open window took it.</summary>
    Taken,

    /// <summary>A window is open, but the link is longer than <see cref="LinkHandOver.MaxLinkBytes"/> and was not sent.</summary>
    TooLong,

    /// <summary>A window is open, but it did not take the link within the deadline.</summary>
    NotTaken,
}
