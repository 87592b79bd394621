using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Marrowdice.Engine.Physics;
using Marrowdice.Engine.Routines;

namespace Marrowdice.Engine;

/// <summary>
/// A component with a lifecycle: Awake once, OnEnable, Start before its first Update, Update every frame,
/// OnDisable, OnDestroy; application pause and focus notices; contact handlers; timed routines.
/// </summary>
// Its lifecycle methods are found by type (see BehaviourHookTable), so a trimmed build keeps them for every behaviour.
[DynamicallyAccessedMembers(BehaviourHookTable.Looked)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _enabledInEffect;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool AwakePending { get; set; }
    internal BehaviourHooks Hooks { get; private set; } = BehaviourHooks.None;

    /// <summary>Whether this behaviour takes part (its Update runs, its OnEnable/OnDisable follow the flag).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken) SyncEnabled();
        }
    }

    /// <summary>True when enabled, awake and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledInEffect && !IsDestroyed;

    /// <summary>Runs once, when the object is first active, after every field of its scene or prefab was wired.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs when the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs before the first Update.</summary>
    protected virtual void Start() { }

    /// <summary>Runs once per frame while active and enabled.</summary>
    protected virtual void Update() { }

    /// <summary>Runs when the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once when the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or returned (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application's window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Another contact area began to overlap one of this object's areas.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Another contact area keeps overlapping one of this object's areas (every fixed step).</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }

    /// <summary>Another contact area stopped overlapping one of this object's areas.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    internal void RunAwake()
    {
        if (Awoken || IsDestroyed) return;
        Awoken = true;
        AwakePending = false;
        Hooks = BehaviourHookTable.For(GetType());
        GameObject.World.BehaviourAwoken(this);
        Guard(Awake);
        if (!IsDestroyed) SyncEnabled();
    }

    internal void RunStart() { Started = true; Guard(Start); }

    internal void RunUpdate() => Guard(Update);

    internal override void HierarchyActiveChanged(bool active)
    {
        if (active && !Awoken)
        {
            GameObject.World.RequestAwake(this);
            return;
        }
        if (!active) StopAllCoroutinesOnDeactivate();
        if (Awoken) SyncEnabled();
    }

    internal override void Destroyed()
    {
        if (_enabledInEffect) { _enabledInEffect = false; Guard(OnDisable); }
        GameObject.World.Routines.StopAll(this);
        if (Awoken) Guard(OnDestroy);
        GameObject.World.BehaviourDestroyed(this);
    }

    private void StopAllCoroutinesOnDeactivate() => GameObject.World.Routines.StopAll(this);

    private void SyncEnabled()
    {
        var want = _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;
        if (want == _enabledInEffect) return;
        _enabledInEffect = want;
        if (want)
        {
            Guard(OnEnable);
            // A behaviour with neither Start nor Update has nothing to start, so it need not wait for a frame.
            if (!Started && (Hooks & (BehaviourHooks.Start | BehaviourHooks.Update)) == 0) Started = true;
            if (!Started) GameObject.World.RequestStart(this);
        }
        else
        {
            Guard(OnDisable);
        }
    }

    /// <summary>Runs a lifecycle call; a failure is logged and the game carries on.</summary>
    internal void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogError($"{GetType().Name} failed on '{GameObject.Name}': {e}"); }
    }
}
