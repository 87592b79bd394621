using Marrowdice.Engine.Routines;

namespace Marrowdice.Engine;

/// <summary>An operation that completes later, such as a background scene load; a routine can wait for it.</summary>
public sealed class AsyncOperation : IWait
{
    /// <summary>True once the operation has completed.</summary>
    public bool IsDone { get; internal set; }

    bool IWait.KeepWaiting => !IsDone;
}
