using System.Collections;

namespace Marrowdice.Engine.Routines;

/// <summary>A running timed routine; a handle to stop it, and something another routine can wait for.</summary>
public sealed class Coroutine : IWait
{
    internal enum WaitKind { None, NextFrame, Seconds, Realtime, Custom, Child }

    internal Coroutine(Behaviour owner, IEnumerator body, RoutineScheduler scheduler)
    {
        Owner = owner;
        Body = body;
        Scheduler = scheduler;
    }

    /// <summary>The behaviour that started the routine; the routine ends with its object.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }
    internal RoutineScheduler Scheduler { get; }
    internal WaitKind Kind { get; set; }
    internal double Due { get; set; }
    internal long Frame { get; set; }
    internal IWait? Custom { get; set; }
    internal Coroutine? Child { get; set; }
    internal Coroutine? Parent { get; set; }

    bool IWait.KeepWaiting => IsRunning;

    /// <summary>Stops the routine (and any routine it is waiting on).</summary>
    public void Stop() => Scheduler.Stop(this);
}
