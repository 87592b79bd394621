using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// Raylib's own messages, kept to warnings and errors and sent into the engine's log (standard error and the log
/// file), never to standard output, which carries command results.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Keeps Raylib's chatter to warnings and errors and routes them through the log.</summary>
    public static void Quiet()
    {
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    // Raylib calls this on the thread that logs: the main thread, whose world's log it reaches, or the audio thread,
    // which reaches the app's log.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "Raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Debug.LogWarning(message); break;
                case >= TraceLogLevel.Error: Debug.LogError(message); break;
                default: Debug.Log(message); break;
            }
        }
        catch (Exception)
        {
            // A message that cannot be formatted or written is dropped: no exception may cross into native code.
        }
    }
}
