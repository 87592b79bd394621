using Marrowdice.Engine.Logging;

namespace Marrowdice.Engine;

/// <summary>The debug log of the current world (the console when no world runs).</summary>
public static class Debug
{
    private static Logger _fallback = new Logger().AddSink(new ConsoleSink());

    /// <summary>
    /// The log used where no world runs (the console by default); an app gives its own log here while it starts, so
    /// the warnings of loading its settings reach its log file too.
    /// </summary>
    public static Logger Fallback
    {
        get => Volatile.Read(ref _fallback);
        set => Volatile.Write(ref _fallback, value);
    }

    private static Logger Current => World.TryCurrent?.Log ?? Fallback;

    /// <summary>Writes an information line.</summary>
    public static void Log(object? message) => Current.Write(LogLevel.Information, message?.ToString() ?? "Null");

    /// <summary>Writes a warning line.</summary>
    public static void LogWarning(object? message) => Current.Write(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>Writes an error line.</summary>
    public static void LogError(object? message) => Current.Write(LogLevel.Error, message?.ToString() ?? "Null");
}
