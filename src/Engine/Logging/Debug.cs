using Marrowdice.Engine.Logging;

namespace Marrowdice.Engine;

/// <summary>The debug log of the current world (the console when no world runs).</summary>
public static class Debug
{
    private static readonly Logger Fallback = new Logger().AddSink(new ConsoleSink());

    private static Logger Current => World.TryCurrent?.Log ?? Fallback;

    /// <summary>Writes an information line.</summary>
    public static void Log(object? message) => Current.Write(LogLevel.Information, message?.ToString() ?? "Null");

    /// <summary>Writes a warning line.</summary>
    public static void LogWarning(object? message) => Current.Write(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>Writes an error line.</summary>
    public static void LogError(object? message) => Current.Write(LogLevel.Error, message?.ToString() ?? "Null");
}
