namespace Marrowdice.Engine.Raylib;

/// <summary>Where the window's input comes from, and how the host waits for more.</summary>
internal interface IWindowInput : IDisposable
{
    /// <summary>Hands the engine what happened since the last frame.</summary>
    void Poll(InputState input, CanvasViewport viewport);

    /// <summary>Waits at most the given seconds for the window's next event.</summary>
    void Wait(double seconds);

    /// <summary>True once the window lost what it showed and must be drawn again; reading it clears it.</summary>
    bool TakeExposed();
}
