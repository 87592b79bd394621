namespace Marrowdice.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Information, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(DateTimeOffset At, LogLevel Level, string Message);

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(in LogEntry entry);
}

/// <summary>The log: information, warnings and errors, fanned out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Adds a sink and returns this log.</summary>
    public Logger AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
        return this;
    }

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTimeOffset.Now, level, message);
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var sink in sinks)
        {
            // A sink that cannot write (standard error closed, say) loses the line; the game goes on.
            try { sink.Write(entry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
