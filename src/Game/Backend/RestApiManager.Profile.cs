namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>
    /// Reads the profile into the player record, then refreshes the screen that shows it; a read that fails keeps the
    /// record as it was and tells the online home, which says so.
    /// </summary>
    public IEnumerator getProfile(bool showProcessing = true)
    {
        var read = false;
        yield return BackendRequest.Post(StaticStrings.baseURL + "getprofile", [], member: true,
            showProcessing ? processingLoadingPanel : null, null, answer =>
            {
                if (!answer.Is("user data get successfully"))
                {
                    Debug.Log("Else mai chla gya");
                    return;
                }
                ProfileAnswer.Apply(answer.Data, playerInfo);
                read = true;
                RefreshProfileScreen();
            });
        Home.HomeUIManager.Live?.ServerAnswered("getprofile", read);
    }

    // Back online on the online home: the profile and the home configuration are read again.
    partial void OnlineAgain()
    {
        if (SceneManager.ActiveSceneName != "Ludo_Home_Scene") return;
        StartCoroutine(getProfile());
        Home.HomeUIManager.Live?.getUiInfo();
    }

    private static void RefreshProfileScreen()
    {
        var screen = World.Current.Scenes.AllRoots()
            .Select(root => root.GetComponentInChildren<IProfileScreen>())
            .FirstOrDefault(found => found is not null);
        screen?.refreshPlayerData();
    }
}
