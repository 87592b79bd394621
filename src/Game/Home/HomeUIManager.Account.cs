using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    /// <summary>
    /// Runs one of the account provider's actions of the account page (sign-out, disconnect) and tells the player what
    /// became of the sign-in this computer keeps; the game's own session stays either way.
    /// </summary>
    public void AccountAction(Action act, string done)
    {
        var kept = World.Current.Platform.Accounts.HasKeptSignIn;
        act();
        if (responsePanel.IsAlive() && RestApiManager.Instance is { } api)
            StartCoroutine(api.ShowResponse(responsePanel, kept ? done : "No account sign-in is kept on this computer.", ResponseSeconds, false));
    }
}
