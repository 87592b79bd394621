namespace Marrowdice.Engine.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// An animation of one value over time: duration, delay, easing, loops (with back-and-forth play),
/// scaled or unscaled time; it can be paused, played forwards or backwards, killed or completed.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private double _position;
    private double _delayLeft;
    private readonly double _duration;

    internal Tween(EngineObject? target, float duration, Func<Action<float>> begin)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        _duration = Routines.RoutineScheduler.Exact(Duration);
        _begin = begin;
    }

    /// <summary>The object the tween animates; the tween dies with it.</summary>
    public EngineObject? Target { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool UnscaledTime { get; private set; }

    /// <summary>Playback speed: 1 plays in real step, 0 or below holds the tween where it stands.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>Removed once complete (true), or kept for playing again.</summary>
    public bool AutoKill { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal long CreatedFrame { get; set; }
    internal bool Started => _apply is not null;

    private Action? _onComplete;
    private Action? _onStepComplete;

    public Tween SetDelay(float seconds) { Delay = seconds; _delayLeft = Routines.RoutineScheduler.Exact(seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetUpdate(bool unscaledTime) { UnscaledTime = unscaledTime; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnStepComplete(Action action) { _onStepComplete += action; return this; }

    /// <summary>Total length of all loops; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : _duration * Loops;

    /// <summary>Pauses where it stands.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Resumes in its current direction.</summary>
    public void Play()
    {
        if (IsActive) IsPlaying = true;
    }

    /// <summary>Plays towards the end.</summary>
    public void PlayForward()
    {
        if (!IsActive) return;
        IsBackwards = false;
        IsComplete = false;
        IsPlaying = true;
    }

    /// <summary>Plays back towards the start.</summary>
    public void PlayBackwards()
    {
        if (!IsActive) return;
        EnsureStarted();
        IsBackwards = true;
        IsComplete = false;
        IsPlaying = true;
    }

    /// <summary>Stops and removes the tween; with complete, it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        IsActive = false;
        IsPlaying = false;
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and runs the completion.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        EnsureStarted();
        _delayLeft = 0;
        if (Loops < 0)
        {
            Apply(LoopIndexAt(_position) * _duration + _duration);
            IsActive = false;
            _onComplete?.Invoke();
            return;
        }
        _position = IsBackwards ? 0 : TotalDuration;
        Apply(_position);
        Finish();
    }

    /// <summary>True when a completion or step callback listens to this tween.</summary>
    internal bool HasCallbacks => _onComplete is not null || _onStepComplete is not null;

    /// <summary>
    /// Engine seconds until this tween's next milestone: the end of a loop when a step callback listens, or its end
    /// when a completion callback listens. Without callbacks nothing happens at those moments (the value is only read
    /// when drawn), so such a tween never keeps a headless clock busy.
    /// </summary>
    internal double TimeToNextEvent()
    {
        if (!IsActive || !IsPlaying || !HasCallbacks || Speed <= 0) return double.PositiveInfinity;
        return TimeToNextEventAtOwnPace() / Speed;
    }

    private double TimeToNextEventAtOwnPace()
    {
        if (_delayLeft > 0 && !IsBackwards) return _delayLeft;
        if (Duration <= 0) return 0;
        if (_onStepComplete is null) return IsBackwards ? _position : TotalDuration - _position;
        var inLoop = _position - LoopIndexAt(_position) * _duration;
        return IsBackwards ? (inLoop <= 0 ? _duration : inLoop) : _duration - inLoop;
    }

    internal void Advance(double dt)
    {
        if (!IsActive || !IsPlaying || Speed <= 0) return;
        dt *= Speed;
        if (!IsBackwards && _delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-9) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        var before = LoopIndexAt(_position);
        _position += IsBackwards ? -dt : dt;
        var end = IsBackwards ? 0 : TotalDuration;
        var done = IsBackwards ? _position <= 1e-9 : _position >= end - 1e-9;
        if (done) _position = end;
        Apply(_position);
        if (LoopIndexAt(_position) != before) _onStepComplete?.Invoke();
        if (done) Finish();
    }

    private void EnsureStarted() => _apply ??= _begin();

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        if (AutoKill) IsActive = false;
        if (!IsBackwards) _onComplete?.Invoke();
    }

    private long LoopIndexAt(double position) =>
        Duration <= 0 ? 0 : (long)Math.Floor(Math.Max(0, position) / _duration + 1e-9);

    private void Apply(double position)
    {
        if (_apply is null) return;
        double local;
        long loop;
        if (Duration <= 0) { loop = Math.Max(0, Loops - 1); local = 1; }
        else
        {
            loop = LoopIndexAt(position);
            if (Loops > 0 && loop >= Loops) loop = Loops - 1;
            local = Math.Clamp((position - loop * _duration) / _duration, 0, 1);
        }
        var t = LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1 - local : local;
        _apply(Easing.Evaluate(Ease, (float)t));
    }
}
