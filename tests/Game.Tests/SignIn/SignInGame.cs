namespace Marrowdice.Game.Tests.SignIn;

/// <summary>The real start-up screens against a loopback server, remembering every scene they load in turn.</summary>
internal sealed class SignInGame : IDisposable
{
    private readonly List<string> _route = new();

    /// <summary>A fresh game; with <paramref name="returning"/> the player has seen the online home once ("welcome" 1).</summary>
    public SignInGame(bool returning = false, string deviceSignInAnswer = """{"message":"user find successfully","data":"tok-D-1"}""",
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        Server = new LoopbackBackend().Answer("/api/v1/auth/getdeviceId", deviceSignInAnswer);
        var all = new Dictionary<string, string?>(Server.Settings);
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        Game = new GameHost(settings: all, extraScenes: StubScenes.Add);
        Game.World.Scenes.SceneLoaded += _route.Add;
        if (returning) Game.Prefs.SetInt("welcome", 1);
    }

    public LoopbackBackend Server { get; }
    public GameHost Game { get; }

    /// <summary>Every scene loaded so far, in order.</summary>
    public IReadOnlyList<string> Route => _route;

    /// <summary>Opens a scene and lets the start-up run its course for a few frames.</summary>
    public SignInGame Start(string scene, int frames = 4)
    {
        Game.Open(scene);
        Game.Host.Frames(frames);
        return this;
    }

    public T Find<T>(string name) where T : Component => Game.Host.Find(name)!.GetComponent<T>()!;

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
