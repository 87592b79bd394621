namespace Marrowdice.Engine.Tweening;

/// <summary>Advances every tween of a world once per frame; a tween starts counting on the frame after it was made.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens alive now.</summary>
    public int Count => _tweens.Count;

    internal Tween Add(Tween tween)
    {
        tween.CreatedFrame = _world.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of the target.</summary>
    public int KillTweensOf(EngineObject target, bool complete = false)
    {
        var killed = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && t.Target == target) { t.Kill(complete); killed++; }
        return killed;
    }

    internal void Update()
    {
        var clock = _world.Clock;
        var count = _tweens.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Target is { IsDestroyed: true }) t.Kill();
            if (!t.IsActive) { removed = true; continue; }
            if (t.CreatedFrame == clock.FrameCount) continue;
            t.Advance(t.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            removed |= !t.IsActive;
        }
        if (removed) _tweens.RemoveAll(t => !t.IsActive);
    }

    private static bool MovesContactArea(Tween t)
    {
        var go = t.Target switch { GameObject g => g, Component c => c.GameObject, _ => null };
        return go is not null && !go.IsDestroyed && go.GetComponent<Physics.Collider2D>() is { IsActiveAndEnabled: true };
    }

    internal double NextDue(double now)
    {
        var due = double.PositiveInfinity;
        var frame = _world.Clock.FrameCount;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || !t.IsPlaying) continue;
            // A tween made this frame starts counting from now.
            due = Math.Min(due, now + t.TimeToNextEvent());
            if (t.CreatedFrame == frame && due <= now) return now;
            // A tween that moves a contact area is followed step by step, so contacts see the way it goes.
            if (!t.HasCallbacks && MovesContactArea(t)) due = Math.Min(due, _world.Clock.FixedTime + EngineClock.FixedStep);
        }
        return due;
    }
}
