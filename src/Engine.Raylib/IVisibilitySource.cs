namespace Marrowdice.Engine.Raylib;

/// <summary>Reports the window being hidden (minimised) or shown, each change with the time it happened.</summary>
internal interface IVisibilitySource : IDisposable
{
    bool TryTake(out bool hidden, out double at);
}
