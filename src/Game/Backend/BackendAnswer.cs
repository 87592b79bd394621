using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>A backend answer that was JSON: its "message" text (none when missing or not a text) and the whole object.</summary>
public sealed record BackendAnswer(string? Message, JsonObject Root)
{
    /// <summary>The answer's "data" member.</summary>
    public JsonNode? Data => Root["data"];

    /// <summary>True when the message is exactly the given success text (letter case counts).</summary>
    public bool Is(string successText) => string.Equals(Message, successText, StringComparison.Ordinal);
}
