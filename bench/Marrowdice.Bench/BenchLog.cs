using Marrowdice.Engine.Logging;

namespace Marrowdice.Bench;

/// <summary>The benchmarks' log: warnings and errors on standard error.</summary>
internal static class BenchLog
{
    public static Logger Warnings() => new Logger { MinimumLevel = LogLevel.Warning }.AddSink(new ConsoleSink());
}
