namespace Marrowdice.Engine.Tweening;

/// <summary>A named animation: it starts the tweens that make it on an object, and can put the object back at rest.</summary>
public sealed class AnimationClip(string name, Func<GameObject, IReadOnlyList<Tween>> play, Action<GameObject>? rest = null)
{
    public string Name { get; } = name;
    internal Func<GameObject, IReadOnlyList<Tween>> PlayOn { get; } = play;
    internal Action<GameObject>? Rest { get; } = rest;
}

/// <summary>
/// Plays named animations built on tweens. While enabled it plays its default clip (a rolling dice, a pulsing
/// highlight); disabling it stops the clip and puts the object back at rest. Its speed scales every clip it plays;
/// at 0 or below the clip holds still.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private List<Tween> _running = new();
    private float _speed = 1;

    /// <summary>The clip played while the animator is enabled, if any.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>The clip last started.</summary>
    public string? CurrentClip { get; private set; }

    /// <summary>Playback speed of the clips: 1 as made, 0.5 half as fast; 0 or below holds them where they stand.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            foreach (var t in _running) t.Speed = value;
        }
    }

    /// <summary>Adds a clip; returns this animator.</summary>
    public Animator Add(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    /// <summary>Starts a clip from its beginning; unknown names log a warning.</summary>
    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Debug.LogWarning($"Animator on '{GameObject.Name}' has no state named '{name}'.");
            return;
        }
        StopRunning();
        CurrentClip = name;
        _running = clip.PlayOn(GameObject).ToList();
        foreach (var t in _running) t.Speed = _speed;
    }

    /// <summary>Stops the current clip where it stands (the object stays as the clip left it); playing a clip, or enabling the animator again, starts anew.</summary>
    public void Stop()
    {
        StopRunning();
        CurrentClip = null;
    }

    /// <summary>Plays a clip forwards, continuing it if it is the current one.</summary>
    public void PlayForward(string name)
    {
        if (CurrentClip != name || _running.Count == 0) { Play(name); KeepAlive(); return; }
        foreach (var t in _running) t.PlayForward();
    }

    /// <summary>Plays a clip backwards towards its start.</summary>
    public void PlayBackwards(string name)
    {
        if (CurrentClip != name || _running.Count == 0) { Play(name); KeepAlive(); foreach (var t in _running) t.Complete(); }
        foreach (var t in _running) t.PlayBackwards();
    }

    /// <summary>True while any tween of the current clip runs.</summary>
    public bool IsPlaying => _running.Any(t => t.IsActive && t.IsPlaying);

    protected override void OnEnable()
    {
        if (DefaultClip is not null) Play(DefaultClip);
    }

    protected override void OnDisable()
    {
        if (DefaultClip is null) return;
        StopRunning();
        if (_clips.TryGetValue(DefaultClip, out var clip)) clip.Rest?.Invoke(GameObject);
        CurrentClip = null;
    }

    private void KeepAlive()
    {
        foreach (var t in _running) t.SetAutoKill(false);
    }

    private void StopRunning()
    {
        foreach (var t in _running) t.Kill();
        _running.Clear();
    }
}
