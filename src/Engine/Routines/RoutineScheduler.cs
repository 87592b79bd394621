using System.Collections;

namespace Marrowdice.Engine.Routines;

/// <summary>Runs timed routines: each resumes when what it yielded is satisfied, once per frame at most.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _active = new();
    private bool _hasFinished;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines running.</summary>
    public int Count => _active.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body, this);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        _active.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Coroutine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        _hasFinished = true;
        if (routine.Child is { } child) Stop(child);
        // Disposing an iterator runs its finally blocks, so a stopped routine can still clean up after itself.
        try { (routine.Body as IDisposable)?.Dispose(); }
        catch (Exception e) { Debug.LogError($"Stopping a routine of {routine.Owner.GetType().Name} failed: {e}"); }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _active)
            if (r.Owner == owner && r.IsRunning) Stop(r);
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    internal void ResumeDue()
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsRunning && IsReady(r)) Step(r);
        }
        if (_hasFinished)
        {
            _active.RemoveAll(r => !r.IsRunning);
            _hasFinished = false;
        }
    }

    /// <summary>The earliest engine time at which a routine will want to resume; now when one waits for a frame or a condition.</summary>
    internal double NextDue(double now, double realNow)
    {
        var due = double.PositiveInfinity;
        foreach (var r in _active)
        {
            if (!r.IsRunning) continue;
            switch (r.Kind)
            {
                case Coroutine.WaitKind.Seconds: due = Math.Min(due, r.Due); break;
                case Coroutine.WaitKind.Realtime: due = Math.Min(due, now + Math.Max(0, r.Due - realNow)); break;
                case Coroutine.WaitKind.Child: break;
                case Coroutine.WaitKind.Custom when r.Custom is Coroutine: break;
                case Coroutine.WaitKind.Custom when r.Custom is IFrameIndependentWait w: due = Math.Min(due, w.WakeAt(now)); break;
                default: return now;
            }
        }
        return due;
    }

    private bool IsReady(Coroutine r) => r.Kind switch
    {
        Coroutine.WaitKind.NextFrame => _world.Clock.FrameCount > r.Frame,
        Coroutine.WaitKind.Seconds => _world.Clock.Time >= r.Due - 1e-9,
        Coroutine.WaitKind.Realtime => _world.Clock.Realtime >= r.Due - 1e-9,
        Coroutine.WaitKind.Custom => !r.Custom!.KeepWaiting,
        Coroutine.WaitKind.Child => false,
        _ => true,
    };

    private void Step(Coroutine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) { Finish(r); return; }
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Debug.LogError($"Routine of {owner.GetType().Name} on '{owner.GameObject.Name}' failed: {e}");
            more = false;
        }
        if (!r.IsRunning) return;
        if (!more) { Finish(r); return; }
        Arm(r, r.Body.Current);
    }

    private void Arm(Coroutine r, object? yielded)
    {
        r.Custom = null;
        r.Child = null;
        var clock = _world.Clock;
        switch (yielded)
        {
            case null:
                r.Kind = Coroutine.WaitKind.NextFrame;
                r.Frame = clock.FrameCount;
                break;
            case WaitForSeconds w:
                r.Kind = Coroutine.WaitKind.Seconds;
                r.Due = clock.Time + Exact(w.Seconds);
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Coroutine.WaitKind.Realtime;
                r.Due = clock.Realtime + Exact(w.Seconds);
                break;
            case IEnumerator nested:
                var child = new Coroutine(r.Owner, nested, this) { Parent = r };
                r.Kind = Coroutine.WaitKind.Child;
                r.Child = child;
                _active.Add(child);
                Step(child);
                break;
            case IWait wait:
                r.Kind = Coroutine.WaitKind.Custom;
                r.Custom = wait;
                break;
            default:
                r.Kind = Coroutine.WaitKind.NextFrame;
                r.Frame = clock.FrameCount;
                break;
        }
    }

    // A float such as 0.2f widened to double is 0.2000000030; read it back as the decimal constant it was written as.
    internal static double Exact(float seconds) => (double)(decimal)seconds;

    private void Finish(Coroutine r)
    {
        r.IsRunning = false;
        _hasFinished = true;
        // A nested routine hands control straight back to the routine that waits on it.
        if (r.Parent is { IsRunning: true } parent && parent.Child == r)
        {
            parent.Child = null;
            parent.Kind = Coroutine.WaitKind.None;
            Step(parent);
        }
    }
}

/// <summary>A wait that can say when it will be over, so a headless clock may jump straight to it.</summary>
public interface IFrameIndependentWait : IWait
{
    /// <summary>Engine time at which the wait may be over (now when unknown).</summary>
    double WakeAt(double now);
}
