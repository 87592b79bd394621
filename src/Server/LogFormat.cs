using Serilog.Formatting;
using Serilog.Formatting.Compact;
using Serilog.Formatting.Display;

namespace Marrowdice.Server;

/// <summary>How the service writes its log lines: text for people (the default), or JSON lines for a log collector.</summary>
public static class LogFormat
{
    private const string TextLine = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Message:lj}{NewLine}{Exception}";

    /// <summary>Serilog's compact JSON, one event a line, when Server:LogFormat is "json"; none for "text".</summary>
    public static ITextFormatter? Json(ServiceSettings settings) => settings.LogFormat.ToLowerInvariant() switch
    {
        "text" => null,
        "json" => new CompactJsonFormatter(),
        var other => throw new InvalidOperationException($"Server:LogFormat must be text or json, not \"{other}\"."),
    };

    /// <summary>The log file's lines.</summary>
    public static ITextFormatter File(ServiceSettings settings) => Json(settings) ?? new MessageTemplateTextFormatter(TextLine);
}
