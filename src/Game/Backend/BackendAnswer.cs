using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>A backend answer that was JSON: its "message" text (none when missing or not a text) and the whole object.</summary>
public sealed record BackendAnswer(string? Message, JsonObject Root)
{
    /// <summary>The answer's "data" member.</summary>
    public JsonNode? Data => Root["data"];

    /// <summary>True when the message is exactly the given success text (letter case counts).</summary>
    public bool Is(string successText) => string.Equals(Message, successText, StringComparison.Ordinal);

    /// <summary>A member read as text: a string as it is, a number or yes/no as written; none when absent or null.</summary>
    /// <exception cref="FormatException">The member is an object or an array.</exception>
    public static string? TextOf(JsonNode? node, string member) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v => v.ToJsonString(),
        _ => throw new FormatException($"\"{member}\" is not a text"),
    };

    /// <summary>A member read as text and parsed as a whole decimal number; a JSON number or a string both serve.</summary>
    /// <exception cref="FormatException">The member is absent or its text is not a whole number.</exception>
    public static int WholeNumberOf(JsonNode? node, string member) =>
        int.TryParse(TextOf(node, member), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{member}\" is not a whole number");
}
