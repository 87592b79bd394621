using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    /// <summary>What the notice says while a read of the server has failed.</summary>
    public const string ServerTrouble = "Could not reach the server. What you see may be out of date.";

    /// <summary>The notice that the server could not be read, with its retry button; hidden while every read succeeds.</summary>
    public GameObject? serverNotice;

    // The reads whose last try failed; the screen keeps the values of their last good answers meanwhile.
    private readonly HashSet<string> _failedReads = new();

    /// <summary>Notes how a read of the server ended, and shows the notice while any read's last try failed.</summary>
    public void ServerAnswered(string read, bool good)
    {
        if (good) _failedReads.Remove(read);
        else if (_failedReads.Add(read)) Debug.LogWarning($"The online home could not read {read}; it keeps what it showed.");
        if (serverNotice.IsAlive()) serverNotice.SetActive(_failedReads.Count > 0);
    }

    /// <summary>The notice's retry button: reads the profile and the home configuration again.</summary>
    public void RetryServer()
    {
        if (RestApiManager.Instance is { } api) StartCoroutine(api.getProfile());
        getUiInfo();
    }
}
