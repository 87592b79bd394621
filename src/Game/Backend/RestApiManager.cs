using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>
/// The backend client: one instance for the whole run (a second one destroys itself), holding the player record,
/// the avatar pictures and the lobby's opponent avatars, and watching connectivity every frame.
/// </summary>
public sealed partial class RestApiManager : Behaviour
{
    /// <summary>Template of the loading overlay shown while a request runs.</summary>
    public Prefab? processingLoadingPanel;

    /// <summary>Avatar pictures; a player's avatar number and the lobby's opponent numbers index them.</summary>
    public Sprite[] avatars = [];

    /// <summary>Avatar numbers chosen for the computer opponents of the current cash match.</summary>
    public List<int> lobbyAvatars = new();

    /// <summary>Template of the offline overlay.</summary>
    public Prefab? noInternetPanel;

    /// <summary>The player record.</summary>
    public PlayerInfo playerInfo = new();

    /// <summary>The offline overlay now shown, if any.</summary>
    public GameObject? noInternetCheckObject;

    /// <summary>True while the app is in the background.</summary>
    public bool isPaused;

    private bool _offline;

    /// <summary>The live backend client, or none (logged) when no scene has created one.</summary>
    public static RestApiManager? Instance
    {
        get
        {
            if (SingleInstance<RestApiManager>.Registered is { } live) return live;
            Debug.LogError("RestApiManager is not initialized. Add a RestApiManager to the scene.");
            return null;
        }
    }

    /// <summary>True when a live backend client exists (without logging when it does not).</summary>
    public static bool Exists => SingleInstance<RestApiManager>.Registered is not null;

    /// <summary>The signed-in player's uId, or empty when there is no backend client or nobody has signed in.</summary>
    public static string SignedInUId => Exists ? Instance!.playerInfo.uId : "";

    public Sprite[] getAvatars() => avatars;
    public List<int> getLobbyAvatars() => lobbyAvatars;
    public PlayerInfo GetPlayerInfo() => playerInfo;

    protected override void Awake()
    {
        World.Current.Platform.Screen.NeverSleep = true;
        SingleInstance<RestApiManager>.Claim(this);
    }

    /// <summary>Adds one text member per entry, in order, to the JSON object (an absent value becomes null).</summary>
    public static JsonObject ConvertToJSON(IEnumerable<KeyValuePair<string, string?>> data, JsonObject parentNode)
    {
        foreach (var (key, value) in data) parentNode[key] = value is null ? null : JsonValue.Create(value);
        return parentNode;
    }

    /// <summary>Waits, then loads a scene.</summary>
    public IEnumerator LoadScene(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>Shows a short message in red (an error) or green, and hides it after the delay.</summary>
    public IEnumerator ShowResponse(GameObject errorObject, string respone, float delay, bool errorOrNot)
    {
        if (errorObject.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Color = errorOrNot ? new Color(1, 0, 0) : new Color(1 / 255f, 173 / 255f, 0);
            text.Value = respone;
        }
        errorObject.SetActive(true);
        yield return new WaitForSeconds(delay);
        errorObject.SetActive(false);
    }

    protected override void Update() => WatchConnectivity();

    private void WatchConnectivity()
    {
        var reachable = World.Current.Platform.Network.IsReachable;
        // Logged when it changes, not every frame, so a long time offline does not fill the log.
        if (reachable == _offline)
        {
            _offline = !reachable;
            Debug.Log(_offline ? "Error. Check internet connection!" : "The network is reachable again.");
        }
        if (!reachable)
        {
            if (!noInternetCheckObject.IsAlive() && noInternetPanel is not null)
                noInternetCheckObject = BackendRequest.ShowOverlay(noInternetPanel);
            return;
        }
        if (!noInternetCheckObject.IsAlive()) return;
        Destroy(noInternetCheckObject);
        noInternetCheckObject = null;
        OnlineAgain();
    }

    /// <summary>Back online after the offline overlay; the online home refreshes itself.</summary>
    partial void OnlineAgain();
}
