using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Home;

namespace Marrowdice.Game.Tests.Home;

/// <summary>The real offline home on a headless host, opened with the given stored settings.</summary>
internal sealed class HomeScreen : IDisposable
{
    /// <param name="before">Runs after the engine starts (which resets the match configuration) and before the scene opens.</param>
    /// <param name="kept">Where the game keeps a match in progress; none keeps none.</param>
    public HomeScreen(MemoryPrefs prefs, IReadOnlyDictionary<string, string?>? settings = null, Action? before = null, KeptFiles? kept = null)
    {
        Game = new GameHost(prefs: prefs, settings: settings, kept: kept);
        before?.Invoke();
        Game.Open(HomeUiManager.SceneName);
    }

    /// <summary>Stored settings of a player who has entered a name (and, when given, chosen an avatar).</summary>
    public static MemoryPrefs Player(string name = "Asha", int? avatar = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetString("name", name);
        if (avatar is { } a) prefs.SetInt("avatar", a);
        return prefs;
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public MemoryPrefs Prefs => Game.Prefs;
    public HomeUiManager Home => EngineObject.FindObjectOfType<HomeUiManager>()!;

    public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no live object '{name}'");

    /// <summary>Taps an object as a player would (whatever lies on top takes the tap).</summary>
    public void Tap(string name) => Host.Click(Find(name));

    /// <summary>Waits until the loading panel has gone.</summary>
    public void WaitForLoading() => Host.Advance(Home._fillDuration + 0.1);

    /// <summary>Taps a page's button below the pages and lets the view settle there.</summary>
    public void ShowPage(int page)
    {
        // Page buttons are found by place: the switcher renames the pressed one.
        Host.Click(Find("PageButtons").Transform.GetChild(page).GameObject);
        Host.Advance(3);
    }

    /// <summary>The page that fills the view, or -1.</summary>
    public int ShownPage()
    {
        var pages = Find("Pages").GetComponent<ScrollRect>()!.Content!;
        for (var i = 0; i < pages.ChildCount; i++)
            if (MathF.Abs(pages.GetChild(i).Position.X) < 1) return i;
        return -1;
    }

    public bool Shown(string name) => Host.Find(name) is not null;

    public void Dispose() => Game.Dispose();

    public static int AvatarPage => HomeSceneBuilder.AvatarPage;
    public static int PlayPage => HomeSceneBuilder.PlayPage;
    public static int SettingsPage => HomeSceneBuilder.SettingsPage;
}
