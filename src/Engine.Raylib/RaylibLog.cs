using Raylib_cs;

namespace Marrowdice.Engine.Raylib;

internal static class RaylibLog
{
    /// <summary>Keeps Raylib's own chatter to warnings and errors; the engine's log says what matters.</summary>
    public static void Quiet() => Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
}
