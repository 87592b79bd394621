namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    // Back from the background the countdowns are stale: the home configuration is read again, once per return.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isPaused = true;
            return;
        }
        if (!isPaused) return;
        ReloadUiInfo();
        isPaused = false;
    }
}
