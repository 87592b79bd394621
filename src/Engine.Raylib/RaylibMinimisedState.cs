namespace Marrowdice.Engine.Raylib;

/// <summary>The window's minimised state as Raylib sees it after each frame's events, timed when it is looked at.</summary>
internal sealed class RaylibMinimisedState(Func<double> clock) : IVisibilitySource
{
    private bool _minimised;

    public bool TryTake(out bool hidden, out double at)
    {
        hidden = Raylib_cs.Raylib.IsWindowMinimized();
        at = clock();
        if (hidden == _minimised) return false;
        _minimised = hidden;
        return true;
    }

    public void Dispose()
    {
    }
}
