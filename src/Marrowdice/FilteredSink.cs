using Marrowdice.Engine.Logging;

namespace Marrowdice;

/// <summary>Passes on the log lines of at least a given level.</summary>
internal sealed class FilteredSink(ILogSink inner, LogLevel minimum) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum) inner.Write(entry);
    }
}
