using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>
/// Readers for answers that are applied as far as they read: a member of the wrong shape gives no text, 0 or an
/// empty list, never an exception; a text or a list of the wrong shape is logged.
/// </summary>
public static class LenientJson
{
    /// <summary>A member as text: a string as it is, a number or yes/no as written; none when absent, null, an object or an array.</summary>
    public static string? Text(JsonNode? node, string member)
    {
        if (node is null or JsonValue) return BackendAnswer.TextOf(node, member);
        Debug.LogWarning($"\"{member}\" is not a text.");
        return null;
    }

    /// <summary>A JSON number, or a string holding a decimal number, with its fraction dropped; 0 for anything else.</summary>
    public static int Whole(JsonNode? node)
    {
        var value = Real(node);
        return value is >= int.MinValue and <= int.MaxValue ? (int)Math.Truncate(value) : 0;
    }

    /// <summary>A JSON number, or a string holding a decimal number; 0 for anything else.</summary>
    public static float Real(JsonNode? node) =>
        Number(node) is { } value && float.IsFinite((float)value) ? (float)value : 0;

    /// <summary>The member as JSON would write it (a number as 0, a string with its quotation marks); none when absent.</summary>
    public static string? Written(JsonNode? node) => node?.ToJsonString();

    /// <summary>A member of an object; none when the node is not an object or has no such member.</summary>
    public static JsonNode? Member(JsonNode? node, string member) => node is JsonObject o ? o[member] : null;

    /// <summary>An object's member read by <see cref="Text(JsonNode?, string)"/>; "" where that gives none.</summary>
    public static string MemberText(JsonNode? node, string member) => Text(Member(node, member), member) ?? "";

    /// <summary>An object's member read by <see cref="Real(JsonNode?)"/>.</summary>
    public static float MemberReal(JsonNode? node, string member) => Real(Member(node, member));

    /// <summary>An object's member read by <see cref="Whole(JsonNode?)"/>.</summary>
    public static int MemberWhole(JsonNode? node, string member) => Whole(Member(node, member));

    /// <summary>An object's member read by <see cref="Array(JsonNode?, string)"/>.</summary>
    public static IReadOnlyList<JsonNode?> MemberArray(JsonNode? node, string member) => Array(Member(node, member), member);

    /// <summary>A member that should be an array; an empty list (with a warning) when it is anything else.</summary>
    public static IReadOnlyList<JsonNode?> Array(JsonNode? node, string member)
    {
        if (node is JsonArray array) return [.. array];
        Debug.LogWarning($"\"{member}\" is not an array.");
        return [];
    }

    private static double? Number(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        if (value.GetValueKind() == JsonValueKind.Number) return value.GetValue<double>();
        return value.GetValueKind() == JsonValueKind.String
            && double.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : null;
    }
}
