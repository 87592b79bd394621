namespace Marrowdice.Game.Backend;

/// <summary>A screen that shows the player record (the online home); every profile answer asks it to refresh.</summary>
public interface IProfileScreen
{
    /// <summary>Copies the player record into the screen's labels and pictures.</summary>
    void refreshPlayerData();
}
