using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Scenes;

// Game statics (the match configuration, controller instances) are process-wide, as the game defines them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Marrowdice.Game.Tests;

/// <summary>The real game's scenes on a headless host, with recording fakes for sound, platform and log.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(ulong seed = 1, IReadOnlyDictionary<string, string?>? settings = null, MemoryPrefs? prefs = null,
        Action<SceneRegistry>? extraScenes = null, KeptFiles? kept = null)
    {
        Random = new ScriptedRandom(seed);
        Prefs = prefs ?? new MemoryPrefs();
        var log = new Logger().AddSink(Log);
        var scenes = SceneCatalog.Create();
        extraScenes?.Invoke(scenes);
        Host = new HeadlessHost(new WorldOptions
        {
            Scenes = scenes,
            Prefs = Prefs,
            Kept = kept,
            Log = log,
            Audio = Audio,
            Platform = Platform,
            Random = Random,
            Settings = GameSettings.DefaultConfiguration(WithTestDefaults(settings)),
        });
    }

    public HeadlessHost Host { get; }
    public ScriptedRandom Random { get; }
    public World World => Host.World;
    public MemoryPrefs Prefs { get; }
    public LogCapture Log { get; } = new();
    public RecordingAudioOutput Audio { get; } = new();
    public FakePlatform Platform { get; } = new();

    /// <summary>Opens a scene and runs its first frame.</summary>
    public void Open(string scene)
    {
        Assert.True(Host.Load(scene), $"scene {scene} should exist");
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();

    // House ads would cover the scenes under test; tests of advertising switch them on. The backend is an address
    // nothing listens on (test servers take 127.0.0.x), never a service the machine's user runs on the default host.
    private static Dictionary<string, string?> WithTestDefaults(IReadOnlyDictionary<string, string?>? settings)
    {
        var merged = new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "false", [GameSettings.BackendHost] = "127.0.9.9" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) merged[key] = value;
        return merged;
    }
}
