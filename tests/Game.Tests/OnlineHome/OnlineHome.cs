using Marrowdice.Engine.Hosting;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.OnlineHome;

/// <summary>
/// The real online home on a headless host, signed in (a stored token), against a loopback server with canned
/// answers; the cash match it leads to is a stand-in scene.
/// </summary>
internal sealed class OnlineHome : IDisposable
{
    public const string Member = "/api/v1/member/";
    private readonly List<string> _route = new();

    public OnlineHome(string? profile = null, string? uiInfo = null, Action<LoopbackBackend>? answers = null, Action<GameHost>? before = null,
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        Server = new LoopbackBackend()
            .Answer(Member + "getprofile", profile ?? Profile())
            .Answer(Member + "getuiinfo", uiInfo ?? UiInfo());
        answers?.Invoke(Server);
        var merged = new Dictionary<string, string?>(Server.Settings);
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) merged[key] = value;
        Game = new GameHost(settings: merged, extraScenes: r =>
        {
            StubScenes.Add(r);
            r.Add(HomeUIManager.CashMatchScene, () => Ui.Canvas());
        });
        Game.World.Scenes.SceneLoaded += _route.Add;
        Game.Prefs.SetString("token", "tok-H");
        Game.Prefs.SetInt("welcome", 1);
        before?.Invoke(Game);
        Game.Open(HomeUIManager.SceneName);
        Host.Frame();
    }

    public LoopbackBackend Server { get; }
    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public HomeUIManager Home => HomeUIManager.Live!;
    public RestApiManager Api => RestApiManager.Instance!;
    public IReadOnlyList<string> Route => _route;

    /// <summary>Requests that reached a member endpoint, by its name ("getuiinfo").</summary>
    public int Asked(string endpoint) => Server.Requests.Count(r => r.Path == Member + endpoint);

    /// <summary>A profile answer; the wallet is all withdrawable unless its two parts are given (as JSON values).</summary>
    public static string Profile(int balance = 1250, int games = 12, int won = 7, int avatar = 3, string name = "Asha", string? withdrawable = null,
        string promotional = "0") =>
        $$"""{"message":"user data get successfully","data":[{"firstName":"{{name}}","mobileNumber":"asha@example.com","avatar":{{avatar}},"uId":"U-7","balance":{{balance}},"withdrawable":{{withdrawable ?? balance.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"promotional":{{promotional}},"totalwinning":3400,"totalgame":{{games}},"winMatch":{{won}}}]}""";

    public static string Slot(string id = "s1", string rupees = "10", string time = "5", string players = "2", string first = "18",
        string second = "0", string third = "0", string fourth = "0", string active = "1", string active1 = "1", string remain = "0") =>
        $$"""{"id":"{{id}}","rupees":{{rupees}},"time":{{time}},"players":{{players}},"random":120,"first":{{first}},"second":{{second}},"third":{{third}},"fourth":{{fourth}},"active":{{active}},"active1":{{active1}},"reminTime":{{remain}}}""";

    public static string UiInfo(string? slots = null, string ads = "[]", string social = "[]", string minMax = "[]", string online = "1432") =>
        "{\"message\":\"uiinfo get successfully\",\"data\":{\"slots\":[" + (slots ?? Slot()) + "],\"advertisement\":" + ads
        + ",\"socialLink\":" + social + ",\"minMax\":" + minMax + ",\"onlineUsers\":{\"random\":" + online + "}}}";

    public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no live object '{name}'");

    /// <summary>Waits out the loading bar, taps a page's button in the bar below the pages and lets the view settle there.</summary>
    public void ShowPage(string page)
    {
        Host.Advance(5.2);
        Host.Click(Find(page));
        Host.Advance(3);
    }

    public Text Label(string name) => Find(name).GetComponent<Text>()!;

    /// <summary>The text of the label at a place among a copy's children (child i, then its child j, ...).</summary>
    public static string TextAt(GameObject root, params int[] path)
    {
        var at = root.Transform;
        foreach (var i in path) at = at.GetChild(i);
        return at.GameObject.GetComponent<Text>()!.Value;
    }

    public List<GameObject> Cards => Home.slotsHolder!.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyPending).ToList();

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
