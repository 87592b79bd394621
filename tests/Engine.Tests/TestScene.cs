/*
 * Gives tests a running engine world without a window, plus a behaviour that records its
 * callbacks. The TestScene constructor registers two scenes, attaches the log, creates the host
 * and loads "Test", after which the test drives time through Host and must dispose the scene. The
 * build delegate has run by the time the constructor returns, and tests rely on that to use the
 * objects it made.
 */
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

/// <summary>A headless world with one scene built by the test, and the log captured.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(Action<GameObject>? build = null, WorldOptions? options = null)
    {
        Log = new LogCapture();
        // Without a build delegate NewCanvas is not called either, since ?. skips its arguments,
        // so "Test" is then an empty scene.
        var scenes = new SceneRegistry().Add("Test", () => build?.Invoke(NewCanvas())).Add("Other", () => NewCanvas());
        options ??= new WorldOptions();
        // The capture is attached before the host exists, so messages from the first load are
        // recorded too.
        options.Log.AddSink(Log);
        Host = new HeadlessHost(new WorldOptions
        {
            Scenes = scenes, Log = options.Log, Prefs = options.Prefs, Audio = options.Audio, Platform = options.Platform,
        });
        Host.Load("Test");
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public World World => Host.World;

    public static GameObject NewCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.Size = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return canvas;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records lifecycle calls and runs a routine given by the test.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Calls { get; } = new();
    public string? Wired { get; set; }
    public string? SeenInAwake { get; private set; }

    /// <summary>
    /// Copies Wired as it stands at this moment, which lets a test tell whether the property was
    /// set before Awake ran or only later.
    /// </summary>
    protected override void Awake() { SeenInAwake = Wired; Calls.Add("Awake"); }
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected override void Update() => Calls.Add("Update");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Calls.Add($"Pause {paused}");
}
