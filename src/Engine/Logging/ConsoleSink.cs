namespace Marrowdice.Engine.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for command results.</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(LogFormat.Line(entry));
}

internal static class LogFormat
{
    public static string Line(in LogEntry e) => $"{e.At:yyyy-MM-dd HH:mm:ss.fff} {Tag(e.Level)} {e.Message}";

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        _ => "INF",
    };
}
