using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Physics;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Randomness;
using Marrowdice.Engine.Routines;
using Marrowdice.Engine.Storage;
using Marrowdice.Engine.Tweening;
using Marrowdice.Engine.UI;
using Marrowdice.Engine.Web;
using Microsoft.Extensions.Configuration;

namespace Marrowdice.Engine;

/// <summary>
/// One running engine: its scenes, clock, routines, contacts, tweens, input and services.
/// Hosts advance it frame by frame; the engine's static facades read the current world.
/// </summary>
public sealed class World : IDisposable
{
    // One world per thread: the app has one main thread; tests may run worlds side by side.
    [ThreadStatic] private static World? _current;
    private static readonly List<Action> StaticResets = new();

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _awakeQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(double Due, EngineObject Target)> _timedDestroys = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    private int _constructionDepth;
    private int _destroyedBehaviours;

    /// <summary>Creates a world and makes it the current one; game statics are reset.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Clock = new EngineClock();
        Prefs = options.Prefs;
        Kept = options.Kept;
        Log = options.Log;
        Audio = options.Audio;
        Platform = options.Platform;
        Random = options.Random;
        Settings = options.Settings;
        Web = options.Web;
        Scenes = new SceneLoader(this, options.Scenes);
        Routines = new RoutineScheduler(this);
        Physics = new Physics2D(this);
        Tweens = new TweenRunner(this);
        Input = new InputState();
        Events = new EventSystem(this);
        // Resets run last, so they may read this world's settings.
        lock (StaticResets) foreach (var reset in StaticResets.ToArray()) reset();
    }

    /// <summary>The running world.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world is running.");

    /// <summary>The running world, or none.</summary>
    public static World? TryCurrent => _current;

    /// <summary>Registers a reset of static game state, run whenever a new world starts.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public EngineClock Clock { get; }
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; }
    public EventSystem Events { get; }
    public IPrefs Prefs { get; }

    /// <summary>Where the game keeps small files of its own; none when nothing is kept (tests, the simulator).</summary>
    public KeptFiles? Kept { get; }
    public Logger Log { get; }
    public IAudioOutput Audio { get; }
    public IPlatform Platform { get; }
    public IRandom Random { get; }
    public IConfiguration Settings { get; }
    public WebClient Web { get; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the application is in the background.</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>True while the window has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Set when game code asked the application to end.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Runs one frame: contacts, input, Start and Update, routines, tweens, then end-of-frame destroys and loads.</summary>
    public void Frame(double unscaledDelta, double realtime)
    {
        _current = this;
        Clock.BeginFrame(unscaledDelta, realtime);
        RunPosted();
        Physics.CatchUp(Clock.Time);
        Events.Process(Input);
        RunStarts();
        RunUpdates();
        Routines.ResumeDue();
        RunTimedDestroys();
        Tweens.Update();
        Input.EndFrame();
        EndOfFrame();
    }

    /// <summary>The earliest engine time at which anything is due; now when something wants the very next frame.</summary>
    public double NextDueTime()
    {
        var now = Clock.Time;
        if (!_posted.IsEmpty || Input.HasPending || _startQueue.Count > 0 || Scenes.HasPendingLoad || _destroyQueue.Count > 0) return now;
        var due = Routines.NextDue(now, Clock.Realtime);
        if (due <= now) return now;
        foreach (var (d, _) in _timedDestroys) due = Math.Min(due, d);
        due = Math.Min(due, Tweens.NextDue(now));
        due = Math.Min(due, Physics.NextDue());
        return due;
    }

    /// <summary>The application goes to the background (true) or returns (false).</summary>
    public void SetBackground(bool background, double realtime)
    {
        Clock.SetRealtime(realtime);
        if (IsInBackground == background) return;
        IsInBackground = background;
        _current = this;
        foreach (var b in LiveBehaviours(BehaviourHooks.Pause)) b.Guard(() => b.OnApplicationPause(background));
    }

    /// <summary>The window gains (true) or loses (false) focus.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        _current = this;
        foreach (var b in LiveBehaviours(BehaviourHooks.Focus)) b.Guard(() => b.OnApplicationFocus(focused));
    }

    /// <summary>Ends the world: stored settings are saved and the world stops being current.</summary>
    public void Dispose()
    {
        Prefs.Save();
        if (_current == this) _current = null;
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    private void RunPosted()
    {
        while (_posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Debug.LogError($"Posted work failed: {e}"); }
        }
    }

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Everything built together is wired before the first Awake runs.
        while (_awakeQueue.Count > 0)
        {
            var batch = _awakeQueue.ToArray();
            _awakeQueue.Clear();
            foreach (var b in batch)
                if (b.GameObject.ActiveInHierarchy) b.RunAwake();
                else b.AwakePending = false;
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (component is not Behaviour behaviour || !component.GameObject.ActiveInHierarchy) return;
        RequestAwake(behaviour);
    }

    internal void RequestAwake(Behaviour behaviour)
    {
        if (behaviour.Awoken || behaviour.AwakePending) return;
        if (_constructionDepth > 0)
        {
            behaviour.AwakePending = true;
            _awakeQueue.Add(behaviour);
        }
        else
        {
            behaviour.RunAwake();
        }
    }

    internal void RequestStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    internal void BehaviourAwoken(Behaviour behaviour)
    {
        _behaviours.Add(behaviour);
        if (behaviour.Hooks.HasFlag(BehaviourHooks.Update)) _updaters.Add(behaviour);
    }

    internal void BehaviourDestroyed(Behaviour behaviour) => _destroyedBehaviours++;

    internal void DestroyLater(EngineObject? target, float seconds)
    {
        if (target is null || target.IsDestroyed) return;
        if (seconds > 0)
        {
            _timedDestroys.Add((Clock.Time + seconds, target));
            return;
        }
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                var parent = go.Transform.Parent;
                go.MarkDestroyed();
                if (parent is not null) parent.RemoveChildForDestroy(go.Transform);
                else go.Scene?.RemoveRoot(go);
                break;
            case Component c:
                var owner = c.GameObject;
                c.IsDestroyed = true;
                c.Destroyed();
                owner.RemoveComponent(c);
                break;
        }
    }

    private IEnumerable<Behaviour> LiveBehaviours(BehaviourHooks hook)
    {
        foreach (var b in _behaviours.ToArray())
            if (!b.IsDestroyed && b.Hooks.HasFlag(hook) && b.GameObject.ActiveInHierarchy) yield return b;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
            if (!b.Started && b.IsActiveAndEnabled && !GoingAway(b)) b.RunStart();
    }

    private void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (b.Started && b.IsActiveAndEnabled && !GoingAway(b)) b.RunUpdate();
        }
    }

    // A behaviour whose object is to be destroyed at the end of this frame gets no Start and no Update.
    private static bool GoingAway(Behaviour b) => b.IsDestroyPending || b.GameObject.IsDestroyPending;

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        var now = Clock.Time;
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].Due > now + 1e-9) continue;
            _timedDestroys[i].Target.IsDestroyPending = true;
            _destroyQueue.Add(_timedDestroys[i].Target);
            _timedDestroys.RemoveAt(i);
        }
    }

    private void EndOfFrame()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
        Scenes.PerformPending();
        // Destroyed behaviours are skipped where the lists are read, so they are swept out only now and then.
        if (_destroyedBehaviours >= Math.Max(64, _behaviours.Count / 4))
        {
            _behaviours.RemoveAll(b => b.IsDestroyed);
            _updaters.RemoveAll(b => b.IsDestroyed);
            _destroyedBehaviours = 0;
        }
        Prefs.Flush();
    }
}
